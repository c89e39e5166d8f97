/*
 * Runs the HUDs of held tools: a melee swing, a throw, binoculars and a metal detector. They
 * derive from ToolHud, which reaches the tool record through Kivamet._FPSController and frees its
 * HUD slot on closing. Input comes from the mouse in Update or from calls to _Click and _Shoot,
 * delayed work runs in coroutines, and _Destroy puts the tool away and ends in Close. A throw
 * hands its damage to a SphereDamageBoom riding on the item. The detector keeps its treasure in
 * MushroomLoad0, a scene component, so the choice and the find outlast the HUD.
 */
using Protocol;
using System.Collections;
using Engine;

namespace Game;

/// <summary>What the tool HUDs share: the held-tool record and freeing its HUD slot.</summary>
public abstract class ToolHud : toolCanvas
{
    /// <summary>
    /// Looked up at each use, so it follows a change of tool; null when there is no player.
    /// </summary>
    protected static valueTool? HeldTool => Kivamet._FPSController ? Kivamet._FPSController!._valueTool : null;

    /// <summary>Frees the player's tool HUD slot when it holds this HUD.</summary>
    protected void ReleaseSlot()
    {
        var tool = HeldTool;
        // The comparison matters when another HUD has already taken the slot: closing this one
        // must not clear the newer entry.
        if (tool && tool!._toolCanvas == this) tool._toolCanvas = null;
    }

    protected void Close()
    {
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    /// <summary>
    /// Covers a HUD destroyed without _Destroy. A subclass that overrides this must call the base,
    /// or the slot keeps pointing at a dead HUD.
    /// </summary>
    protected override void OnDestroy() => ReleaseSlot();

    /// <summary>Weapons and tools act only for a player in "normal" outside a pause.</summary>
    protected static bool PlayerBusy() => Kivamet._GamePause || Kivamet._StatePlayer != StatePlayerConst._Norm;
}

/// <summary>The melee HUD: a swing puts a short-lived hit volume 1 m ahead of the eyes.</summary>
public class toolWeaponCanvas : ToolHud
{
    public const string PathTemplate = "UI/toolWeaponCanvas";
    public const string PathHitVolume = "Objects/damage/DamageMeleeWeapon";

    public static toolWeaponCanvas? instance;

    /// <summary>
    /// True from a swing's start until Lockout clears it 1.1 s later; clicks in between are
    /// ignored.
    /// </summary>
    public bool _processReload;
    public Animator? _animatorHand;
    public BackPacks? _weaponItem;

    protected override void Start()
    {
        instance = this;
        _processReload = false;
        var player = Kivamet._FPSController;
        if (player) CanvasShoot.HandsOn(player!, out _animatorHand);
        CanvasShoot.CrossFade(_animatorHand, "meleeIdle", 0.01f);
        MySkin._ShadowsOnly();
        var tool = HeldTool;
        if (tool) _weaponItem = BackPackService._GetItemById(tool!._IdObject);
    }

    /// <summary>The swing message: the connection id, the animation code and its time in hundredths.</summary>
    public static byte[] SwingMessage(int playerId, string animation, float time)
    {
        // 1 s becomes 100, and positive infinity is sent as 0. The cast wraps beyond the short
        // range: 400 s gives 40000, which is sent as -25536.
        short hundredths = float.IsPositiveInfinity(time) ? (short)0 : unchecked((short)(int)(time * 100f));
        return new PlayerAnimFrame(playerId, animation == "attack" ? PlayerAnimFrame.Attack : PlayerAnimFrame.Other, hundredths).Encode();
    }

    public void _Click()
    {
        // a click on a window's button, or while dead, is no swing
        if (_processReload || PlayerBusy()) return;
        CanvasShoot.CrossFade(_animatorHand, "meleeAttack", 0.01f);
        // Set before the routines start. Hit acts after 0.3 s and Lockout after 1.1 s, so one
        // swing's hit is over before the next can begin.
        _processReload = true;
        StartRoutine(Hit());
        StartRoutine(Lockout());
        if (WebManager.playerId != -1 && WebManager.instance) WebManager.instance!._SendData(SwingMessage(WebManager.playerId, "attack", 1f));
    }

    private IEnumerator Hit()
    {
        yield return new WaitForSeconds(0.3f);
        // Player, camera and tool are read after the wait, so the volume appears where the player
        // looks at the moment of the hit, not of the click.
        var player = Kivamet._FPSController;
        var template = CanvasShoot.Template(PathHitVolume);
        if (player && player!._cameraR && template)
        {
            var cam = player._cameraR!;
            var volume = Instantiate(template!, cam.Position + cam.Forward, Quaternion.Identity);
            var melee = volume.GetComponent<DamageMeleeWeapon>();
            var tool = HeldTool;
            if (melee)
            {
                melee!._DamageValue = tool ? tool!._Damage : 0;
                melee._NameTool = tool ? tool!._name : "";
                melee._ignorePlayer = true;
            }
        }
        // Each swing wears the item by 2, whether or not it struck anything or a hit volume could
        // be made.
        if (_weaponItem != null) _weaponItem._Lifes -= 2;
    }

    private IEnumerator Lockout()
    {
        yield return new WaitForSeconds(1.1f);
        _processReload = false;
    }

    protected override void Update()
    {
        // On "mobile" the mouse is not read here, so a swing has to come from a call to _Click.
        if (Kivamet._Device != "mobile" && Input.GetMouseButtonDown(0)) _Click();
    }

    public override void _Destroy()
    {
        // Cleared only if it still points here, so closing an old HUD does not hide a newer one.
        if (instance == this) instance = null;
        var player = Kivamet._FPSController;
        if (player)
        {
            ReleaseSlot();
            CanvasShoot.HandsOff(player!);
        }
        Close();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this) instance = null;
    }
}

/// <summary>The throwing HUD: a throw launches the held item with a blast sphere riding on it.</summary>
public class CanvasShootGrenade : ToolHud
{
    public const string PathTemplate = "Engine/UI/CanvasShootGrenade";
    public const string PathBlast = "Objects/damage/SphereDamageBoom";

    public RawImage? _Ico;
    public string nameObject = "";
    public float _Radius;
    public int _Damage = 20;

    public void _Shoot()
    {
        // the life-lost window and the gift picture free the cursor without joining the window list
        if (Kivamet._openedWindows.Count > 0 || BackPack.instance || PlayerBusy()) return;
        var player = Kivamet._FPSController;
        if (!player || !player!._cameraR) return;
        var forward = player._cameraR!.Forward;
        // Starts 1.1 m above the player's position and one step along the view, ahead of the body.
        var launch = player.Transform.Position + new Vector3(0f, 1.1f, 0f) + forward;

        var path = Objects._GetPathObject(nameObject);
        var template = Resources.Exists(path) ? Resources.Load(path) : null;
        // nothing to throw: the item stays in the backpack and in the hand
        if (!template) return;
        var thrown = Instantiate(template!, launch, Quaternion.Identity);
        var item = thrown.GetComponent<Objects>();
        // Removed at once, so the thrown copy no longer carries its Objects component when the
        // physics parts are set up.
        if (item) DestroyImmediate(item);
        var box = thrown.GetComponent<BoxCollider>();
        // A trigger would pass through the ground; as a solid box the item can land and bounce.
        if (box) box!.IsTrigger = false;
        var body = thrown.GetComponent<Rigidbody>() ?? thrown.AddComponent<Rigidbody>();
        // ForceMode.Force acts over one physics step and is divided by mass: with a 0.02 s step, a
        // body of mass 1 gains 855 * 0.02 = 17.1 m/s.
        body.AddForce(forward * 855f, ForceMode.Force);

        var blastTemplate = Resources.Exists(PathBlast) ? Resources.Load(PathBlast) : null;
        if (blastTemplate)
        {
            var blast = Instantiate(blastTemplate!, launch, Quaternion.Identity);
            var boom = blast.GetComponent<SphereDamageBoom>();
            if (boom)
            {
                // Set straight after creation because the blast reads its radius in Start.
                // _objectParent lets it remove the thrown item when it goes off.
                boom!._Radius = _Radius;
                boom._Damage = _Damage;
                boom._objectParent = thrown;
            }
            blast.Transform.SetParent(thrown.Transform, false);
            blast.Transform.LocalPosition = Vector3.Zero;
            // a small item's scale must not shrink the blast riding on it
            var s = thrown.Transform.LossyScale;
            // An item at scale 0.5 gives the blast a local scale of 2, and so a world scale of 1.
            // A zero axis would divide by zero, so the scale is then left as it is.
            if (s.X != 0f && s.Y != 0f && s.Z != 0f) blast.Transform.LocalScale = new Vector3(1f / s.X, 1f / s.Y, 1f / s.Z);
        }
        BackPackService._DeleteItem(nameObject, 1, false);
        // every throw ends the throwing mode: firearm HUD, held model and tool HUD go
        Objects._PutAwayHeld();
    }

    protected override void Update()
    {
        if (Kivamet._Device != "mobile" && Input.GetMouseButtonDown(0)) _Shoot();
    }

    public override void _Destroy()
    {
        ReleaseSlot();
        if (Kivamet._FPSController) CanvasShoot.ClearPoint(Kivamet._FPSController!._pointWeapon);
        Close();
    }
}

/// <summary>The binoculars: a zoom that marks the characters it rests on for 30 s.</summary>
public class BinokolCanvas : ToolHud
{
    public const string PathTemplate = "UI/BinokolCanvas";
    public const string PathMark = "Engine/FX/Mark";

    public static BinokolCanvas? instance;

    public int layerMask;
    public bool _Zoom;
    /// <summary>
    /// This and the four values below are the view as Start found it. Zooming in, zooming out and
    /// closing are all worked out from them, so repeated toggles do not drift.
    /// </summary>
    public float _defaultDistance;
    public float _fieldOfViewDefault;
    public float _fieldOfViewDefaultFX;
    public float fogStart;
    public float fogEnd;
    /// <summary>The picture of the two lenses shown while zoomed.</summary>
    public GameObject? _Overlay;

    protected override void Start()
    {
        instance = this;
        // The Player layer is left out so that the ray from the camera does not stop at the
        // player's own body.
        layerMask = ~LayerMask.GetMask("Player", "Ignore Raycast");
        var player = Kivamet._FPSController;
        if (player)
        {
            CanvasShoot.HandsOn(player!, out _);
            if (player!._cameraShoot)
            {
                _defaultDistance = player._cameraShoot!.FarClipPlane;
                _fieldOfViewDefault = player._cameraShoot.FieldOfView;
            }
            if (player._cameraFX) _fieldOfViewDefaultFX = player._cameraFX!.FieldOfView;
        }
        fogStart = RenderSettings.FogStartDistance;
        fogEnd = RenderSettings.FogEndDistance;
        if (_Overlay) _Overlay!.SetActive(false);
    }

    public void _Click()
    {
        _Zoom = !_Zoom;
        // A view of 60 degrees narrows to 20, while the far plane doubles and the fog moves out
        // 1.7 times so that distant things stay visible.
        if (_Zoom) Apply(_fieldOfViewDefault / 3f, _fieldOfViewDefaultFX / 3f, _defaultDistance * 2f, fogStart * 1.7f, fogEnd * 1.7f);
        else Apply(_fieldOfViewDefault, _fieldOfViewDefaultFX, _defaultDistance, fogStart, fogEnd);
        if (_Overlay) _Overlay!.SetActive(_Zoom);
    }

    /// <summary>
    /// Missing cameras are skipped, but the fog belongs to the scene and is set even without a
    /// player.
    /// </summary>
    private static void Apply(float fov, float fovFx, float far, float start, float end)
    {
        var player = Kivamet._FPSController;
        if (player && player!._cameraShoot)
        {
            player._cameraShoot!.FieldOfView = fov;
            player._cameraShoot.FarClipPlane = far;
        }
        if (player && player!._cameraFX) player._cameraFX!.FieldOfView = fovFx;
        RenderSettings.FogStartDistance = start;
        RenderSettings.FogEndDistance = end;
    }

    protected override void Update()
    {
        if (Kivamet._Device != "mobile" && Input.GetMouseButtonDown(1)) _Click();
        if (!_Zoom) return;
        var player = Kivamet._FPSController;
        if (!player || !player!._cameraR) return;
        var forward = CanvasShoot.Direction(player._cameraR!.Forward);
        // Only the first thing the ray meets counts, so a wall in front of a character prevents
        // the mark.
        if (forward == Vector3.Zero || !Physics.Raycast(player._cameraR.Position, forward, out var hit, Physics.Infinity, layerMask)) return;
        var zone = hit.GameObject.GetComponent<Damage>();
        if (!zone) return;
        var bot = zone!._Bot;
        // While the stored mark still exists, resting on the same character adds no second one.
        if (!bot || bot!._MarkFx) return;
        var template = CanvasShoot.Template(PathMark);
        if (!template) return;
        var mark = Instantiate(template!, bot.Transform, false);
        float height = bot._NavMeshAgent ? bot._NavMeshAgent!.Height : 2f;
        // The mark is a child of the character, so it follows it, placed at the agent's height or
        // at 2 m without an agent.
        mark.Transform.LocalPosition = new Vector3(0f, height, 0f);
        mark.AddComponent<DestroyObject>()._TimeLeft = 30f;
        bot._MarkFx = mark;
    }

    public override void _Destroy()
    {
        if (instance == this) instance = null;
        var player = Kivamet._FPSController;
        if (player)
        {
            ReleaseSlot();
            _Zoom = false;
            // Undoes a zoom still in force; otherwise the narrow view and the shifted fog would
            // stay after the binoculars are gone.
            Apply(_fieldOfViewDefault, _fieldOfViewDefaultFX, _defaultDistance, fogStart, fogEnd);
            if (player!._cameraMain) player._cameraMain!.Enabled = true;
            if (player._cameraShoot) player._cameraShoot!.Enabled = false;
            if (player._bodyHand) player._bodyHand!.SetActive(false);
            CanvasShoot.ClearPoint(player._pointWeapon);
        }
        Close();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this) instance = null;
    }
}

/// <summary>A scene's hidden treasure: the candidate points, the chosen one, and whether it was found.</summary>
public class MushroomLoad0 : Component
{
    public static MushroomLoad0? instance;

    public List<GameObject> pointSpawn = new();
    /// <summary>
    /// Stays set once chosen, so putting the detector away and taking it out again leads to the
    /// same place.
    /// </summary>
    public GameObject? pointKlad;
    public bool isKladFinded;

    // the scene's treasure data becomes the one the detector reads when it wakes
    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}

/// <summary>The metal detector: bars and a tone that grow as the player nears the treasure.</summary>
public class CanvasMetalDetector : ToolHud
{
    public const string PathTemplate = "Engine/UI/CanvasMetalDetector";
    public const string PathFind = "__Vostrel/Objects/KychkaFind";

    public List<GameObject> signals = new();

    private Routine? _hide;

    protected override void Start()
    {
        // The bars go dark 1 s after opening, even where there is nothing left to find.
        _hide = StartRoutine(HideLater());
        var data = MushroomLoad0.instance;
        if (!data || data!.isKladFinded) return;
        if (!data.pointKlad) ChooseTreasure(data);
        StartRoutine(Detect());
    }

    /// <summary>One of the ten candidate points farthest from the player, drawn with equal chance.</summary>
    public static void ChooseTreasure(MushroomLoad0 data)
    {
        var from = PlayerPos();
        var far = data.pointSpawn.Where(p => p).OrderByDescending(p => Vector3.Distance(p.Transform.Position, from)).Take(10).ToList();
        // Without candidate points pointKlad stays null, and Detect ends after its first wait.
        if (far.Count == 0) return;
        data.pointKlad = far[Rand.Range(0, far.Count)];
    }

    private static Vector3 PlayerPos() => Kivamet._FPSController ? Kivamet._FPSController!.Transform.Position : Vector3.Zero;

    /// <summary>Bars lit at a distance from the treasure, with n bars in all.</summary>
    public static int BarsAt(float distance, int n)
    {
        if (distance >= 70f || n <= 0) return 0;
        // Each bar covers 70 / n metres. With 7 bars that is 10 m: at 65 m one is lit, at 35 m
        // ceil(3.5) = 4, and nearer than 10 m all 7.
        return Math.Clamp((int)MathF.Ceiling((70f - distance) / (70f / n)), 0, n);
    }

    /// <summary>
    /// Rises from 400 Hz to 1000 Hz with all bars lit; 4 of 7 give about 743 Hz. n must be above
    /// zero, which ShowBars ensures by calling only when a bar is lit.
    /// </summary>
    public static float ToneFrequency(int lit, int n) => 400f + 600f * MathF.Min((float)lit / n, 1f);

    /// <summary>The tone as the detector synthesises it: one channel at the output rate.</summary>
    public static AudioClip Tone(float frequency, double seconds = 0.3, float volume = 0.2f)
    {
        int r = AudioSettings.OutputSampleRate;
        // At 44100 samples a second, 0.3 s makes 13230 samples. The volume is the peak of the
        // sine, so 0.2 keeps it within -0.2 to 0.2.
        int count = (int)Math.Ceiling(r * seconds);
        var samples = new float[count];
        for (int j = 0; j < count; j++) samples[j] = (float)Math.Sin(2 * Math.PI * frequency * j / r) * volume;
        return new AudioClip("Tone", r, 1, samples);
    }

    private IEnumerator Detect()
    {
        while (true)
        {
            var data = MushroomLoad0.instance;
            if (!data || data!.isKladFinded) yield break;
            yield return new WaitForSeconds(3f);
            // Fetched again because in the 3 s wait the scene's data may have gone or the treasure
            // been found.
            data = MushroomLoad0.instance;
            if (!data || data!.isKladFinded || !data.pointKlad) yield break;
            float d = Vector3.Distance(PlayerPos(), data.pointKlad!.Transform.Position);
            // From 70 m on nothing is shown or played, but the loop keeps measuring.
            if (d < 70f) ShowBars(BarsAt(d, signals.Count), data);
        }
    }

    private void ShowBars(int k, MushroomLoad0 data)
    {
        int n = signals.Count;
        for (int i = 0; i < n; i++) if (signals[i]) signals[i].SetActive(i < k);
        // A hide still pending from earlier would switch the new bars off too soon, so it is
        // stopped and a fresh second begins.
        if (_hide != null) StopRoutine(_hide);
        _hide = StartRoutine(HideLater());
        if (k > 0) StartRoutine(PlayTone(ToneFrequency(k, n)));
        // All bars lit counts as the find. The flag is set even when the find's template does not
        // exist, and it ends Detect on its next pass.
        if (k == n && n > 0)
        {
            var find = Resources.Exists(PathFind) ? Resources.Load(PathFind) : null;
            if (find) Instantiate(find!, data.pointKlad!.Transform.Position, Quaternion.Identity);
            data.isKladFinded = true;
        }
    }

    private IEnumerator PlayTone(float frequency)
    {
        var clip = Tone(frequency);
        // Every tone gets its own source, removed 0.1 s after the clip ends, so the HUD does not
        // collect sources.
        var source = GameObject.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        yield return new WaitForSeconds(clip.Length + 0.1f);
        if (source) Destroy(source);
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(1f);
        foreach (var s in signals) if (s) s.SetActive(false);
        // Tells ShowBars that no hide is pending and there is nothing to stop.
        _hide = null;
    }

    public override void _Destroy()
    {
        ReleaseSlot();
        if (Kivamet._FPSController) CanvasShoot.ClearPoint(Kivamet._FPSController!._pointWeapon);
        Close();
    }
}
