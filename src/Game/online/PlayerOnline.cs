/*
 * Keeps another player's avatar in step with the fields that hold its state. Start queues the
 * avatar in skinQueue, shared by all avatars; the one at the front asks for its look once a second
 * until _Skin is filled, then ChangeMySkin dresses it and the next may ask. The other methods read
 * the fields set beforehand, such as _ObjectIdHand or _PlayerData, and are made to be called
 * repeatedly, doing work only when something differs. StatePlayer decides between walking and
 * vehicle, and OnDestroy must give up the queue place and any car left outside the avatar.
 */
using Engine;
using Protocol;
using System.Diagnostics.CodeAnalysis;

namespace Game;

/// <summary>
/// Another player's avatar: its look (asked for through a queue shared by all avatars, so one at a
/// time asks), the object in its hand, its vehicle, animations, nickname label and, while it is dead,
/// the revive box.
/// </summary>
public class PlayerOnline : Component
{
    // the statics' defaults are written once, in the reset below
    static PlayerOnline() => _ResetStatics();

    public const string PathTemplate = "Engine/LoadWeb/PlayerOnline";
    public const string PathDefaultCar = "Engine/Transport/CarDefault";
    public const string PathReviveBox = "Engine/LoadWeb/WebBoxToUpPlayer";
    public const string DefaultMaterial = "Skins/Players/0";

    /// <summary>
    /// Shared by all avatars: while it is true, no avatar in the queue may start its turn.
    /// </summary>
    public static bool IsSkinLoading;
    /// <summary>
    /// LeaveQueue replaces this object, so read the field afresh instead of holding a reference to
    /// it.
    /// </summary>
    public static Queue<PlayerOnline> skinQueue;

    /// <summary>
    /// True from joining the queue until leaving it; it stops one avatar from being queued twice.
    /// </summary>
    public bool isWaitingForSkin;
    public GameObject? _Model;
    public GameObject? _PointPistols;
    public float LastTimeUpdate;
    public int _PlayerID = -1;
    public string _NickName = "";
    public string _Skin = "";
    public string _SkinMask = "";
    public string _SkinBody = "";
    public string _SkinHair = "";
    public int _Lifes = 100;
    /// <summary>
    /// 0 means an empty hand.
    /// </summary>
    public int _ObjectIdHand;
    public int _AnimID = -1;
    public float _AnimTimer;
    public GameObject? _ObjectHand;
    /// <summary>
    /// The id last handled, kept even when it gave no object, so that a bad id is not retried on
    /// every call.
    /// </summary>
    public int _ObjectIdHandLoaded;
    public GameObject? _ObjectToUpPlayer;
    /// <summary>
    /// The last pair of animation names, joined; clearing it makes the next Animation call apply
    /// again.
    /// </summary>
    public string _oldAnimation = "";
    public Animator? _Animator;
    public SmoothMovement? smoothMovement;
    public PlayerData _PlayerData;
    public NIckName3D? NickNameObject;
    public Renderer? _SkinnedMeshHeadMan, _SkinnedMeshHeadWoo, _SkinnedMeshBody, _SkinnedMeshBodyWoo;
    public Transform? _pointHat, _pointHair;
    public GameObject? _Mask, _Hair, _Transport;
    /// <summary>
    /// 0 on foot, 1 in a vehicle.
    /// </summary>
    public int StatePlayer;
    /// <summary>The body the last applied skin record asked for.</summary>
    private bool _isMan = true;

    /// <summary>The folders of the looks; the shops' windows and rigs beside them under "Skins/" are no look.</summary>
    private static readonly string[] LookFolders = { "Skins/Players/", "Skins/Hair/", "Skins/Hats/", "Skins/Masks/" };

    /// <summary>Look paths from the network name the look folders only, never a path outside them.</summary>
    public static bool IsLookPath(string path) =>
        Array.Exists(LookFolders, f => path.StartsWith(f, StringComparison.Ordinal)) && path.Length <= 128 && !path.Contains("..", StringComparison.Ordinal)
        && !path.Contains('\\') && !path.Contains(':');

    protected override void Start()
    {
        StatePlayer = 0;
        _oldAnimation = "";
        smoothMovement ??= GetComponent<SmoothMovement>();
        if (!_Animator && _Model) _Animator = _Model!.GetComponent<Animator>();
        StartRoutine(_GetMySkin());
    }

    /// <summary>
    /// Waits for this avatar's turn, one check per frame. With A and B queued, A asks every second
    /// while its _Skin is blank and B only waits; once A's look arrives, A is dressed and dequeued,
    /// and B finds itself at the front.
    /// </summary>
    public System.Collections.IEnumerator _GetMySkin()
    {
        if (isWaitingForSkin) yield break;
        isWaitingForSkin = true;
        skinQueue.Enqueue(this);
        while (true)
        {
            // The avatar may be destroyed while its routine is waiting, and its place must not
            // block those behind it.
            if (!this)
            {
                LeaveQueue();
                yield break;
            }
            if (skinQueue.Count > 0 && skinQueue.Peek() == this && !IsSkinLoading)
            {
                IsSkinLoading = true;
                if (!string.IsNullOrWhiteSpace(_Skin))
                {
                    ChangeMySkin();
                    IsSkinLoading = false;
                    skinQueue.Dequeue();
                    isWaitingForSkin = false;
                    yield break;
                }
                if (WebManager.instance)
                    WebManager.instance!._SendData(RoomActionMessages.LookAsk(_PlayerID));
                IsSkinLoading = false;
                // The avatar keeps its place at the front during this pause, which leaves the
                // server time to answer.
                yield return new WaitForSeconds(1f);
                continue;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Gives up this avatar's place from anywhere in the queue; does nothing more if it is not
    /// queued.
    /// </summary>
    private void LeaveQueue()
    {
        isWaitingForSkin = false;
        if (!skinQueue.Contains(this)) return;
        if (skinQueue.Peek() == this) IsSkinLoading = false;
        // A Queue cannot drop an item from the middle, so it is rebuilt without this avatar, the
        // order of the others kept.
        skinQueue = new Queue<PlayerOnline>(skinQueue.Where(p => p != this));
    }

    /// <summary>
    /// A path outside the look folders, or one with no material, gives DefaultMaterial.
    /// </summary>
    public Material? LoadMaterial(string name) =>
        (IsLookPath(name) ? Resources.LoadAsset<Material>(name) : null) ?? Resources.LoadAsset<Material>(DefaultMaterial);

    /// <summary>The skin's record, or none when the path names no look or no record.</summary>
    private static SkinData? SkinRecord(string path)
    {
        if (!IsLookPath(path) || !Resources.Exists(path)) return null;
        var template = Resources.Load(path);
        return template ? template!.GetComponent<SkinData>() : null;
    }

    /// <summary>
    /// Applies the whole look from _Skin, then lays the separately chosen body, hair and mask over
    /// it. If the record or a body part is missing, it changes nothing and asks for the look again.
    /// </summary>
    public void ChangeMySkin()
    {
        var record = SkinRecord(_Skin);
        var head = LoadMaterial(_Skin);
        if (!record || !_SkinnedMeshHeadMan || !_SkinnedMeshHeadWoo || !_SkinnedMeshBody || !_SkinnedMeshBodyWoo || head == null)
        {
            // does nothing while this avatar still waits in the queue: it keeps the template's look
            StartRoutine(_GetMySkin());
            return;
        }
        // The body's material is the skin's path with "_" added: "Skins/Players/0" gives
        // "Skins/Players/0_". LoadMaterial has its own fallback, so head is used only when the
        // default is missing too.
        var body = LoadMaterial(_Skin + "_") ?? head;
        foreach (var r in new[] { _SkinnedMeshHeadMan, _SkinnedMeshHeadWoo })
            Wear(r, head);
        foreach (var r in new[] { _SkinnedMeshBody, _SkinnedMeshBodyWoo })
            Wear(r, body);
        _isMan = record!.isMan;
        ShowOwnBody();
        if (record.hair)
        {
            _Hair = Remove(_Hair);
            // Checked first because a skin without hair of its own is normal, while Attach would
            // log an error.
            if (Resources.Exists(_Skin + "_Hair")) _Hair = Attach(_Skin + "_Hair", _pointHair);
        }
        if (_SkinBody.Length > 0) ChangeSkinBody();
        if (_SkinHair.Length > 0) ChangeSkinHair();
        // The mask goes last: it may hide the head and hair that the steps above have shown.
        if (_SkinMask.Length > 0) ChangeSkinMask();
        ChangeMyNickName();
    }

    /// <summary>
    /// A blank _SkinBody returns to the body that belongs to _Skin.
    /// </summary>
    public void ChangeSkinBody()
    {
        var m = LoadMaterial(string.IsNullOrWhiteSpace(_SkinBody) ? _Skin + "_" : _SkinBody);
        foreach (var r in new[] { _SkinnedMeshBody, _SkinnedMeshBodyWoo })
            Wear(r, m);
    }

    /// <summary>Puts a look's material on a part; the avatar's own build colour would hide it.</summary>
    private static void Wear(Renderer? r, Material? m)
    {
        if (!r || m == null) return;
        r!.Material = m;
        r.ResetColor();
    }

    public void ChangeSkinHair()
    {
        _Hair = Remove(_Hair);
        // The chosen hair comes first, then the skin's own; with neither, the head stays bare.
        string path = _SkinHair.Length > 0 ? _SkinHair : _Skin.Length > 0 ? _Skin + "_Hair" : "";
        if (path.Length == 0) return;
        _Hair = Attach(path, _pointHair);
    }

    /// <summary>The head and body of the skin's sex, the others hidden; the hair shown.</summary>
    private void ShowOwnBody()
    {
        Show(_SkinnedMeshHeadMan, _isMan);
        Show(_SkinnedMeshBody, _isMan);
        Show(_SkinnedMeshHeadWoo, !_isMan);
        Show(_SkinnedMeshBodyWoo, !_isMan);
        if (_Hair) _Hair!.SetActive(true);
    }

    private static void Show(Renderer? r, bool on)
    {
        if (r) r!.GameObject.SetActive(on);
    }

    public void ChangeSkinMask()
    {
        _Mask = Remove(_Mask);
        // a mask taken off gives the head back
        ShowOwnBody();
        if (_SkinMask.Length == 0) return;
        _Mask = Attach(_SkinMask, _pointHat);
        if (!_Mask) return;
        // Whether a mask covers the head is told by a second template beside it, named with
        // "_data". Without one the mask stays on and the head stays visible.
        string recordPath = _SkinMask + "_data";
        var template = Resources.Exists(recordPath) ? Resources.Load(recordPath) : null;
        var record = template ? template!.GetComponent<MaskData>() : null;
        if (!record)
        {
            Debug.LogError("no mask record " + recordPath);
            return;
        }
        if (record!.hideHead)
        {
            Show(_SkinnedMeshHeadMan, false);
            Show(_SkinnedMeshHeadWoo, false);
            if (_Hair) _Hair!.SetActive(false);
        }
    }

    /// <summary>
    /// Spawns a look template at the given point, or at the avatar's root when there is no point;
    /// returns null if the path is refused or has no template.
    /// </summary>
    private GameObject? Attach(string path, Transform? point)
    {
        if (!IsLookPath(path) || !Resources.Exists(path))
        {
            Debug.LogError("no look template " + path);
            return null;
        }
        var go = Resources.Spawn(path);
        if (go == null) return null;
        go.Transform.SetParent(point ?? Transform, false);
        go.Transform.LocalPosition = Vector3.Zero;
        return go;
    }

    /// <summary>
    /// Returns null so that a caller can destroy an object and clear its field in one assignment.
    /// </summary>
    private static GameObject? Remove(GameObject? go)
    {
        if (go) Destroy(go!);
        return null;
    }

    /// <summary>
    /// The first call makes the label 2.3 above the avatar's origin; later calls just pass on the
    /// name.
    /// </summary>
    public void ChangeMyNickName()
    {
        if (!NickNameObject)
        {
            var go = Resources.Spawn(NIckName3D.PathTemplate);
            if (go == null) return;
            go.Transform.SetParent(Transform, false);
            go.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);
            NickNameObject = go.GetComponent<NIckName3D>();
        }
        if (NickNameObject) NickNameObject!._NickName = _NickName;
    }

    public void Animation(string boolParameter1, string boolParameter2)
    {
        string joined = boolParameter1 + "_" + boolParameter2;
        // The same pair again returns here, so calling this every frame does not restart the
        // animation.
        if (joined == _oldAnimation) return;
        _oldAnimation = joined;
        if (!_Animator) return;
        // The flags are exclusive: all are cleared before the wanted one or two are set.
        foreach (var p in _Animator!.Parameters) _Animator.SetBool(p, false);
        _Animator.SetBool(boolParameter1, true);
        if (boolParameter2.Length > 0) _Animator.SetBool(boolParameter2, true);
    }

    /// <summary>
    /// Picks the animation for a living avatar: unarmed, armed, or attacking while _AnimTimer is
    /// still ahead of the clock.
    /// </summary>
    public void _PlayerOnlineLife()
    {
        // Standing means within 0.00001 of the last received position, or smoothing has stopped.
        bool standing = Vector3.DistanceSquared(Transform.Position, _PlayerData.position) < 1e-10f
            || (smoothMovement && !smoothMovement!.isMoving);
        if (_ObjectIdHand == 0) Animation(standing ? "idle" : "walk", standing ? "idleTop" : "walkTop");
        else if (_AnimTimer < Time.Now) Animation(standing ? "idleWeapon" : "walkWeapon", "");
        else if (_AnimID == 1)
        {
            // Using up the id starts the attack once; it then holds until _AnimTimer passes. The
            // cleared _oldAnimation lets a second attack play although its names are the same.
            _AnimID = -1;
            _oldAnimation = "";
            Animation(standing ? "idle" : "walk", "attackTop");
        }
        // A living player needs no revive box, so one left from an earlier death goes.
        _DestroyObjectToUpPlayer();
    }

    public void _PlayerOnlineDeath()
    {
        Animation("death", "");
        _CreateObjectToUpPlayer();
    }

    /// <summary>
    /// Brings the held object in line with _ObjectIdHand; an id already handled returns at once.
    /// </summary>
    public void _ObjectInHand()
    {
        if (_ObjectIdHand == 0)
        {
            _ObjectHand = Remove(_ObjectHand);
            _ObjectIdHandLoaded = 0;
            return;
        }
        if (_ObjectIdHand == _ObjectIdHandLoaded) return;
        _ObjectHand = Remove(_ObjectHand);
        _ObjectIdHandLoaded = _ObjectIdHand;
        string name = WebObjectsCode.GetHandObjectFromCode(_ObjectIdHand);
        if (name.Length == 0) return;
        string path = Objects._GetPathObject(name);
        if (!Resources.Exists(path)) return;
        var go = Resources.Spawn(path);
        if (go == null) return;
        go.Transform.SetParent(_PointPistols ? _PointPistols!.Transform : Transform, false);
        var item = go.GetComponent<Objects>();
        // An item brings its own offset and rotation for the hand; anything else sits straight at
        // the point.
        go.Transform.LocalPosition = item ? item!._GetPositionFixWeb() : Vector3.Zero;
        go.Transform.LocalRotation = item ? Mathx.Euler(item!._GetRotationFixWeb()) : Quaternion.Identity;
        var box = go.GetComponent<BoxCollider>();
        if (box) Destroy(box!);
        _ObjectHand = go;
    }

    /// <summary>
    /// Hides the model and, on the change from foot to vehicle, puts the avatar in the default car
    /// until _SetTransportUpdate names another. Further calls leave the car alone.
    /// </summary>
    public void _SetTransport()
    {
        if (_Model) _Model!.SetActive(false);
        if (StatePlayer == 0)
        {
            // The car left behind at the last exit is still held in _Transport and is removed now.
            _Transport = Remove(_Transport);
            var car = SpawnCar(PathDefaultCar);
            if (car)
            {
                // asks that player's client once a second which car it drives
                car!.AddComponent<CarWebDefault>()._PlayerID = _PlayerID;
                _Transport = car;
            }
        }
        StatePlayer = 1;
    }

    /// <summary>A car template at the avatar, without its driving part: another player's car is not ours to drive.</summary>
    private GameObject? SpawnCar(string path)
    {
        var car = Resources.Exists(path) ? Resources.Spawn(path) : null;
        if (!car) return null;
        car!.Transform.SetParent(Transform, false);
        car.Transform.LocalPosition = Vector3.Zero;
        car.Transform.LocalRotation = Quaternion.Identity;
        var drive = car.GetComponent<CarController>();
        if (drive) DestroyImmediate(drive!);
        return car;
    }

    /// <summary>The car look answer: that car's template, or no vehicle when the name has none.</summary>
    public void _SetTransportUpdate(string nameTransport)
    {
        string path = SetupTransport.GetPath(nameTransport);
        // An unknown name returns before anything is touched, so the present vehicle stays.
        if (string.IsNullOrEmpty(path) || !Resources.Exists(path)) return;
        if (_Model) _Model!.SetActive(false);
        _Transport = Remove(_Transport);
        var car = SpawnCar(path);
        if (!car) return;
        _Transport = car;
        StatePlayer = 1;
    }

    /// <summary>
    /// Shows the model again and, when leaving a vehicle, parks it in the world at the avatar's
    /// pose. _Transport still refers to it, for removal later.
    /// </summary>
    public void _SetPeople()
    {
        if (_Model) _Model!.SetActive(true);
        if (StatePlayer == 1 && _Transport)
        {
            var at = Transform.Position;
            var rot = Transform.Rotation;
            _Transport!.Transform.SetParent(null, true);
            _Transport.Transform.Position = at;
            _Transport.Transform.Rotation = rot;
        }
        StatePlayer = 0;
    }

    /// <summary>
    /// Does nothing while a box exists, so _PlayerOnlineDeath may run repeatedly.
    /// </summary>
    public void _CreateObjectToUpPlayer()
    {
        if (_ObjectToUpPlayer) return;
        var go = Resources.Spawn(PathReviveBox);
        if (go == null) return;
        go.Transform.SetParent(Transform, false);
        go.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var box = go.GetComponent<WebBoxToUpPlayer>();
        if (box) box!._PlayerOnline = this;
        _ObjectToUpPlayer = go;
    }

    public void _DestroyObjectToUpPlayer() => _ObjectToUpPlayer = Remove(_ObjectToUpPlayer);

    protected override void OnDestroy()
    {
        // A car still under the avatar is destroyed with it; a parked one has to be destroyed
        // here.
        if (_Transport && _Transport!.Transform.Parent != Transform) Destroy(_Transport);
        LeaveQueue();
    }

    /// <summary>
    /// Runs from the static constructor and from OnlineBoot's reset, dropping every queued avatar
    /// together with the turn flag.
    /// </summary>
    [MemberNotNull(nameof(skinQueue))]
    internal static void _ResetStatics()
    {
        IsSkinLoading = false;
        skinQueue = new Queue<PlayerOnline>();
    }
}
