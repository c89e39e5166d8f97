using System.Collections;
using Engine;

namespace Game;

// Small components that give a scene object one simple rule each.

/// <summary>The object stays but is not drawn.</summary>
public class NoRender : Component
{
    protected override void Start()
    {
        var r = GetComponent<Renderer>();
        if (r) r!.Enabled = false;
    }
}

/// <summary>Shows its renderer while the player stands in its trigger.</summary>
public class BlockMapWalk : Component
{
    public Renderer? _Renderer;

    protected override void Start() => Show(false);

    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag("Player")) Show(true);
    }

    protected override void OnTriggerExit(Collider other) => Show(false);

    private void Show(bool on)
    {
        if (_Renderer) _Renderer!.Enabled = on;
    }
}

/// <summary>Returns a pooled object to the scene's cache a fixed time after each activation.</summary>
public class DestroyObjectToPool : Component
{
    public float _TimeLeft = 5f;
    /// <summary>The path the object is pooled under.</summary>
    public string prefabPath = "";
    public AudioSource? _AudioSource;

    private Routine? _wait;

    protected override void Awake()
    {
        if (!_AudioSource) _AudioSource = GetComponent<AudioSource>();
    }

    protected override void OnEnable()
    {
        // A reused footstep or shell sound plays again from its start at each use.
        if (!_AudioSource) _AudioSource = GetComponent<AudioSource>();
        if (_AudioSource)
        {
            _AudioSource!.Stop();
            _AudioSource.Play();
        }
        if (_wait != null) StopRoutine(_wait);
        _wait = StartRoutine(WaitAndReturn());
    }

    protected override void OnDisable()
    {
        if (_wait != null) StopRoutine(_wait);
        _wait = null;
    }

    private IEnumerator WaitAndReturn()
    {
        yield return new WaitForSeconds(_TimeLeft);
        _wait = null;
        if (PrefabS.instance) PrefabS.instance!.ReturnToPool(GameObject, prefabPath);
    }
}

/// <summary>Shown or removed by whether an achievement is complete.</summary>
public class IfAchivComplete : Component
{
    public int IdAchievement;
    public bool showIfComplete;
    public bool hideIfComplete;

    protected override void Start()
    {
        var a = Kivamet._Achivments?.Find(x => x._IDtask == IdAchievement);
        if (a == null) return;
        if ((showIfComplete && !a._Completed) || (hideIfComplete && a._Completed))
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
    }
}

/// <summary>Hides its object in the game modes ticked.</summary>
public class IfGameMode : Component
{
    public bool GameModeGhost, GameModeEasy, GameModeNorm, GameModeHard;
    public bool Hide;

    protected override void Start()
    {
        if (!Hide) return;
        bool match = Kivamet._GameMode switch
        {
            "ghost" => GameModeGhost,
            "easy" => GameModeEasy,
            "norm" => GameModeNorm,
            "hard" => GameModeHard,
            _ => false,
        };
        if (match) GameObject.SetActive(false);
    }
}

/// <summary>The player climbs while inside its trigger.</summary>
public class LadderController : Component
{
    protected override void OnTriggerEnter(Collider other) => Set(other, true);
    protected override void OnTriggerExit(Collider other) => Set(other, false);

    private static void Set(Collider other, bool on)
    {
        if (!other.CompareTag("Player")) return;
        var p = Kivamet._FPSController;
        if (p) p!.isClimbing = on;
    }
}

/// <summary>Shown only within a range of player levels; -1 leaves a bound unset.</summary>
public class LevelDestroy : Component
{
    public int _LevelStart = -1, _LevelFinish = -1, _LevelAfter = -1, _LevelTo = -1;
    private bool _Show;

    protected override void Start()
    {
        _Show = Shown(Kivamet._LevelPlayer);
        if (!_Show) GameObject.SetActive(false);
    }

    public bool Shown(int level)
    {
        bool show = false;
        if (_LevelStart != -1 && _LevelFinish != -1 && _LevelStart <= level && level <= _LevelFinish) show = true;
        if (_LevelAfter != -1 && level >= _LevelAfter) show = true;
        if (_LevelTo != -1 && level <= _LevelTo) show = true;
        if (_LevelTo != -1 && _LevelAfter != -1) show = _LevelAfter <= level && level <= _LevelTo;
        return show;
    }
}

/// <summary>A world item that goes when the backpack already holds it.</summary>
public class ObjectIsBackPack : Component
{
    public bool _DestroyIfHave;
    private Objects? _Objects;

    protected override void Start()
    {
        _Objects = GetComponent<Objects>();
        if (!_DestroyIfHave || !_Objects || Kivamet._BackPack == null) return;
        var entry = BackPackService._GetItem(_Objects!._Name);
        if (entry != null && entry._Count > 0)
        {
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
    }
}

/// <summary>A thrown-out object: falls for at most 5 s and stays where it lands in a trigger.</summary>
public class RigidbodyObjectSpawn : Component
{
    private Rigidbody? _body;
    private float _timeLife = 5f;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
    }

    protected override void Update()
    {
        _timeLife -= Time.DeltaTime;
        if (_timeLife > 0f) return;
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_body) _body!.IsKinematic = true;
        Transform.Position += new Vector3(0f, 0.3f, 0f);
        Destroy(this);
    }
}

/// <summary>Turns about its own chosen axes at a steady speed.</summary>
public class RotateObject : Component
{
    public bool rotateX, rotateY, rotateZ;
    public float rotationSpeed = 1f;

    protected override void Update()
    {
        float a = rotationSpeed * Time.DeltaTime;
        var e = new Vector3(rotateX ? a : 0f, rotateY ? a : 0f, rotateZ ? a : 0f);
        if (e != Vector3.Zero) Transform.Rotate(e, true);
    }
}

/// <summary>Keeps a mark the same size on screen: its scale grows with the player's distance.</summary>
public class SizeByDistance : Component
{
    public Transform? _Object;

    protected override void Update()
    {
        if (!_Object || !PlayerView.TryGetPlayerPosition(out var player)) return;
        float s = Vector3.Distance(_Object!.Position, player) / 7f;
        _Object.LocalScale = new Vector3(s, s, s);
    }
}

/// <summary>The mute button: switches the master volume between 0 and 1.</summary>
public class volumeMute : Component
{
    public GameObject? _Disabled;

    protected override void Start() => Refresh();

    protected override void Update()
    {
        if (CanvasSetup.instance) Refresh();
    }

    public void _Click()
    {
        float v = AudioListener.Volume == 0f ? 1f : 0f;
        AudioListener.Volume = v;
        Kivamet._Volume = v;
        Refresh();
    }

    private void Refresh()
    {
        if (_Disabled) _Disabled!.SetActive(Kivamet._Volume == 0f);
    }
}

/// <summary>Scrolls its texture sideways, ten steps a second.</summary>
public class WaterMovement : Component
{
    private float scrollSpeed = 0.5f;
    private float _TimeDelta = float.NegativeInfinity;
    private Renderer? rend;

    protected override void Start() => rend = GetComponent<Renderer>();

    protected override void Update()
    {
        if (!rend || rend!.Material == null) return;
        float now = Time.Now;
        if (now - _TimeDelta < 0.1f) return;
        rend.Material.TextureOffset = new Vector2(now * scrollSpeed, 0f);
        _TimeDelta = now;
    }
}

/// <summary>A test container: fills the container on its object with a blue key and 21 shotgun shells.</summary>
public class trashCanTest : Component
{
    protected override void Start()
    {
        var container = GetComponent<UniversalOpenObject>();
        if (!container) return;
        Fill(container!, "Objects/key_blue", 1);
        Fill(container!, "Objects/ammo_shotguns", 21);
    }

    private static void Fill(ObjectToOpen container, string path, int count)
    {
        var copy = Resources.Spawn(path, Vector3.Zero, Quaternion.Identity);
        if (!copy) return;
        var item = copy!.GetComponent<Objects>();
        if (item) container._AddItemToObject(item!, count);
        Destroy(copy);
    }
}

/// <summary>Moves its object to one of the scene objects carrying the named component, picked at random.</summary>
public class ObjectFindSpawn : Component
{
    public string _nameSpawnPoint = "";

    protected override void Start()
    {
        if (_nameSpawnPoint == "") return;
        var found = FindObjectsOfType<Component>().FindAll(c => c.GetType().Name == _nameSpawnPoint
            && c.GetType().Assembly == typeof(ObjectFindSpawn).Assembly);
        if (found.Count == 0) return;
        Transform.Position = found[Rand.Range(0, found.Count)].Transform.Position;
    }
}

/// <summary>Plays one animation state at a set speed.</summary>
public class SetAnimationProperties : Component
{
    public string animationName = "";
    public float animationSpeed = 1f;
    private Animator? _animator;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        if (!_animator)
        {
            Debug.LogError("SetAnimationProperties: no animation controller on " + GameObject.Name);
            return;
        }
        _animator!.Play(animationName);
        _animator.Speed = animationSpeed;
    }
}

/// <summary>Marks a shop's trigger; no behaviour.</summary>
public class ShopTrigger : Component
{
}

/// <summary>A note for the scene's author; no behaviour.</summary>
public class DescModelEditor : Component
{
    public string text = "";
}

/// <summary>A chest that offers money for watching an advertisement when the player walks in.</summary>
public class ChestADmoney : Component
{
    public const int Reward = 1;
    private GameObject? _messageReward;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(CharacterTags.Player)) return;
        string desc = "+1490 " + KivametTranslateConts.Get(24);
        ADSKivamet.RewardNumber = Reward;
        ADSKivamet.RewardDesc = desc;
        // the window removes the chest once the ad is shown
        if (!_messageReward) _messageReward = ADSKivamet.OfferReward(Reward, desc, GameObject);
        var p = Kivamet._FPSController;
        if (p) p!._ResetControllMove();
    }
}
