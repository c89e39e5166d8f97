/*
 * Drives the local player once a frame: Update turns the view, moves the body, handles sitting,
 * then casts the use ray and copies the shared health. Start publishes the instance as
 * Kivamet._FPSController, which other components read for the player's position. Vertical speed in
 * moveDirection.Y and the airTime clock carry over between frames, so every jump of position goes
 * through Teleport, which clears both. Input arrives through flags that are consumed once read:
 * Moved for the look stick, and the click flags of the jump and sit buttons.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The local player's first-person body on the engine's character controller: look, movement,
/// gravity, jumps and landing damage, sitting, the use ray and the fall reset.
/// </summary>
public partial class FPSController : Bots
{
    public const string PathBotHelper = "Engine/LoadWorld/BotHelper";
    public const string PathPunch = "Sounds/Standart/punch";

    public GameObject? _pointWeapon;
    public GameObject? _pointWeaponRifleHead;
    public GameObject? _pointWeaponPistolHead;
    public GameObject? _pointWeaponMeleeHead;
    public GameObject? _bodyHand;
    /// <summary>The camera rig: its local position is the eye height, its local rotation the pitch.</summary>
    public Transform? _cameraR;
    public Camera? _cameraMain;
    public Camera? _cameraFX;
    public Camera? _cameraShoot;
    public PlayerUpgrades? _PlayerUpgrades;
    public valueWeapon? _valueWeapon;
    public valueTool? _valueTool;
    public AudioListener? _AudioListener;
    /// <summary>The look stick computed input since the look last read it.</summary>
    public static bool Moved;
    public CameraShakeTilt? _CameraShakeTilt;
    /// <summary>
    /// 1 is standing and 0 is sitting; it picks the animation names and is passed to the speed
    /// lookup.
    /// </summary>
    public int _StateSitUp = 1;
    /// <summary>
    /// Target yaw in degrees. Turn eases the body towards it, so the actual rotation can lag
    /// behind.
    /// </summary>
    public float bodyRotationX;
    public float camRotationY;
    /// <summary>
    /// X and Z are rebuilt from input each frame on foot, while Y persists as the vertical speed.
    /// </summary>
    public Vector3 moveDirection;
    public bool _Looking = true;
    public CharacterController? m_CharacterController;
    public DynamicJoystick? MoveJoystick2;
    public FixedJoystick? MoveJoystick;
    public SpawnPlayer? _SpawnPlayer;
    public int StateW, StateS, StateA, StateD;
    public int layerMask;
    public bool isClimbing;
    /// <summary>
    /// Seconds since the controller last reported ground; landing damage is worked out from it.
    /// </summary>
    public float airTime;
    public Outline? _oldOutline;

    /// <summary>A controller added without its template gets a camera rig and the attach points of its own.</summary>
    protected override void Awake()
    {
        // The rig comes first because the weapon points are parented to it and so follow the
        // view's pitch.
        if (!_cameraR) _cameraR = MakePoint("CameraR", Transform).Transform;
        _pointWeapon ??= MakePoint("PointWeapon", _cameraR!);
        _pointWeaponRifleHead ??= MakePoint("PointWeaponRifleHead", _cameraR!);
        _pointWeaponPistolHead ??= MakePoint("PointWeaponPistolHead", _cameraR!);
        _pointWeaponMeleeHead ??= MakePoint("PointWeaponMeleeHead", _cameraR!);
    }

    private static GameObject MakePoint(string name, Transform parent)
    {
        var p = new GameObject(name);
        p.Transform.SetParent(parent, false);
        return p;
    }

    protected override void Start()
    {
        Kivamet._BotsOnScene?.Add(this);
        Kivamet._FPSController = this;
        if (_cameraShoot) _cameraShoot!.Enabled = false;
        if (_bodyHand) _bodyHand!.SetActive(false);
        if (_Model) _Animator = _Model!.GetComponentInChildren<Animator>();
        m_CharacterController = GameObject.GetComponent<CharacterController>();
        if (m_CharacterController) m_CharacterController!.StepOffset = SetupPlayerView.stepOffset;
        _PlayerUpgrades ??= GameObject.GetComponent<PlayerUpgrades>();
        _valueWeapon ??= GameObject.GetComponent<valueWeapon>();
        _valueTool ??= GameObject.GetComponent<valueTool>();
        // Runs after the controller lookup, since Teleport has to switch that controller off while
        // it moves the body.
        _SetSpawn();
        MoveJoystick2 = FindObjectOfType<DynamicJoystick>();
        MoveJoystick = FindObjectOfType<FixedJoystick>();
        if (MoveJoystick2)
        {
            MoveJoystick2!.Pressed.AddListener(() => Moved = false);
            MoveJoystick2.InputComputed.AddListener(() => Moved = true);
            MoveJoystick2.Released.AddListener(() => Moved = false);
        }
        // The inverted mask lets rays hit everything except these three layers, which keeps the
        // view and ceiling rays off objects in the Player layer.
        layerMask = ~LayerMask.GetMask("Player", "Ignore Raycast", "Skins");
        if (_cameraShoot) _CameraShakeTilt = _cameraShoot!.GameObject.GetComponent<CameraShakeTilt>();
        if (_cameraR) _cameraR!.LocalPosition = SetupPlayerView._CameraPosition;
        _StateSitUp = 1;
        // Starting from the current yaw keeps the first look update from swinging the body round
        // to 0.
        bodyRotationX = Transform.EulerAngles.Y;
        // On mobile the highlight pass runs ten times a second in a routine; _ActionObjectPC
        // returns at once there.
        if (Kivamet._Device == "mobile") StartRoutine(MobilePass());
    }

    private IEnumerator MobilePass()
    {
        var wait = new WaitForSeconds(0.1f);
        while (true)
        {
            _ActionObjectMobile();
            yield return wait;
        }
    }

    protected override void Update()
    {
        if (_Looking)
        {
            LookRotation();
            if (_Looking) Movement();
        }
        _SitUp();
        _ActionObjectPC();
        // Health lives in Kivamet._LifesFull; this inherited field is only a copy, overwritten
        // every frame.
        _valueLifes = Kivamet._LifesFull;
    }

    protected override void OnDestroy()
    {
        // The reference is cleared only if it still points here, so destroying an older controller
        // cannot unregister a newer one.
        if (Kivamet._FPSController == this) Kivamet._FPSController = null;
    }

    // the pause, the backpack and the reward offer stop the whole look, the fall check with it
    private static bool LookStopped() =>
        Kivamet._GamePause || (PlayerHooks.BackPackOpen?.Invoke() ?? false) || CanvasReward.instance;

    public void LookRotation()
    {
        if (LookStopped()) return;
        // a window that leaves the game running (the hat shop) has the free cursor over it: that moves
        // no view, but the player still falls and is still brought back
        if (Kivamet._openedWindows.Count == 0) Turn();
        // Falling below -100 brings the player back to the spawn marker; without a marker no
        // rescue happens.
        if (Transform.Position.Y < -100f && _SpawnPlayer)
            Teleport(_SpawnPlayer!.Transform.Position + new Vector3(0f, 1.3f, 0f));
    }

    private void Turn()
    {
        float sens = Kivamet._Setup_Sensitivity;
        if (Kivamet._Device != "mobile")
        {
            // The factor comes to 3 degrees per axis unit at sensitivity 1, so an axis value of 2
            // adds 6 degrees to the target yaw.
            bodyRotationX += Input.GetAxisRaw("Mouse X") * sens * 30f / 10f;
            camRotationY += Input.GetAxisRaw("Mouse Y") * sens * 30f / 10f;
        }
        else if (Moved)
        {
            // Clearing the flag applies each computed stick input once; otherwise the same
            // direction would be added again every frame.
            Moved = false;
            if (MoveJoystick2)
            {
                var d = MoveJoystick2!.Direction;
                bodyRotationX += d.X * sens * 30f;
                camRotationY += d.Y * sens * 30f;
            }
        }
        else if (MoveJoystick2 && MoveJoystick2!.IsDragged)
        {
            MoveJoystick2.Release();
        }
        // The stored pitch itself is limited, so pushing past 80 degrees builds up no excess to
        // unwind before the view moves back.
        camRotationY = Mathx.Clamp(camRotationY, -80f, 80f);
        // Share of the remaining angle covered this frame: 0.33 for a 0.01 s frame, so the view
        // eases in instead of snapping.
        float t = Time.DeltaTime * 33f;
        Transform.Rotation = Mathx.Slerp(Transform.Rotation, Mathx.Euler(0f, bodyRotationX, 0f), t);
        if (_cameraR) _cameraR!.LocalRotation = Mathx.Slerp(_cameraR.LocalRotation, Mathx.Euler(-camRotationY, 0f, 0f), t);
    }

    /// <summary>Moves the body with the controller out of the world, and forgets the fall (so a rescue costs no health).</summary>
    private void Teleport(Vector3 position)
    {
        if (m_CharacterController) m_CharacterController!.Enabled = false;
        Transform.Position = position;
        if (m_CharacterController) m_CharacterController!.Enabled = true;
        airTime = 0f;
        moveDirection.Y = 0f;
    }

    /// <summary>
    /// Keys are tracked by press and release edges, so when the flags are cleared a key still held
    /// down stays ignored until it is pressed again.
    /// </summary>
    private Vector2 MoveWASD()
    {
        if (Kivamet._GamePause) return Vector2.Zero;
        if (Input.GetKeyDown(KeyCode.W)) StateW = 1;
        if (Input.GetKeyUp(KeyCode.W)) StateW = 0;
        if (Input.GetKeyDown(KeyCode.S)) StateS = 1;
        if (Input.GetKeyUp(KeyCode.S)) StateS = 0;
        if (Input.GetKeyDown(KeyCode.D)) StateD = 1;
        if (Input.GetKeyUp(KeyCode.D)) StateD = 0;
        if (Input.GetKeyDown(KeyCode.A)) StateA = 1;
        if (Input.GetKeyUp(KeyCode.A)) StateA = 0;
        // Opposite keys cancel: W with S gives 1 - 1 = 0 on the forward axis.
        return new Vector2(StateD - StateA, StateW - StateS);
    }

    public void Movement()
    {
        Vector2 input;
        // a hidden player stays in the hiding spot: no walking on with a key held when it hid
        if (Kivamet._StatePlayer == StatePlayerConst._Death || Kivamet._StatePlayer == StatePlayerConst._Hide)
        {
            if (MoveJoystick) MoveJoystick!.Release();
            input = Vector2.Zero;
            StateW = StateS = StateA = StateD = 0;
        }
        else if (Kivamet._Device != "mobile") input = MoveWASD();
        else input = Kivamet._GamePause || !MoveJoystick ? Vector2.Zero : MoveJoystick!.Direction;

        // Only the direction is kept: a diagonal (1, 1) becomes about (0.71, 0.71), and a stick
        // pushed 0.3 of the way moves as fast as one pushed fully.
        input = input.Length() > 1e-5f ? Vector2.Normalize(input) : Vector2.Zero;
        bool still = input == Vector2.Zero;
        if (still) SetAnimate(_StateSitUp == 1 ? "idle" : "idleSit");
        else SetAnimate(_StateSitUp == 1 ? "walk" : "walkSit");

        float speed = _PlayerUpgrades ? _PlayerUpgrades!._GetStartSpeed(_StateSitUp) : 4f;
        if (isClimbing)
        {
            // While climbing, forward input becomes upward motion, and the gravity, jump and
            // airTime steps are all skipped.
            moveDirection = Transform.TransformDirection(new Vector3(input.X, input.Y, 0f)) * speed;
        }
        else
        {
            var h = Transform.TransformDirection(new Vector3(input.X, 0f, input.Y)) * speed;
            // Low water and low food share one halving, but an overweight backpack halves again,
            // so a speed of 4 can drop to 1.
            if (Kivamet._Water <= 20 || Kivamet._Food <= 20) h *= 0.5f;
            if (SetupMain._considerMassBackPack && (PlayerHooks.BackPackMass?.Invoke() ?? 0) > 100000) h *= 0.5f;
            // Y is carried over so that gravity and jump speed survive the rebuild of the
            // horizontal part.
            moveDirection = new Vector3(h.X, moveDirection.Y, h.Z);

            var jump = ButtobJump.instance;
            if (m_CharacterController && m_CharacterController!.IsGrounded)
            {
                isJumping = false;
                if (jump && jump!._clickJump)
                {
                    jump._clickJump = false;
                    isJumping = true;
                    moveDirection.Y = _PlayerUpgrades ? _PlayerUpgrades!._Jump : 0f;
                }
                // The first second in the air is free, then damage grows by 30 a second: 1.5 s
                // costs 15. This must be read before airTime is reset below.
                if (airTime > 1f)
                {
                    Damage((airTime - 1f) * 30f, "");
                    RoadServices.Sound(PathPunch, Transform.Position);
                }
                airTime = 0f;
            }
            else
            {
                // A jump click made in the air is dropped, so it does not fire on landing.
                if (jump) jump!._clickJump = false;
                SetAnimate(_StateSitUp == 1 ? "jump" : "idleSit");
                airTime += Time.DeltaTime;
                // Gravity is applied at twice the physics setting, as a speed change scaled by
                // frame time.
                moveDirection.Y += Time.DeltaTime * Physics.Gravity.Y * 2f;
            }
        }

        // Checked before the move, so a jump under a low ceiling is cancelled in the same frame.
        // Zeroing Y lets the body start falling instead of pressing upwards until gravity uses up
        // the jump speed.
        if (isJumping && CeilingAbove())
        {
            isJumping = false;
            moveDirection.Y = 0f;
        }

        if (m_CharacterController && m_CharacterController!.IsActiveAndEnabled)
            m_CharacterController.Move(moveDirection * Time.DeltaTime);

        if (Kivamet._FPSController && Kivamet._FPSController!._Looking) _RotateModel();
        else SetAnimate(_StateSitUp == 1 ? "idle" : "idleSit");
    }

    /// <summary>
    /// Something within 2.2 units above the player's position. The ray starts at the body's soles,
    /// so the floor under a thin slab is never taken for a ceiling.
    /// </summary>
    private bool CeilingAbove()
    {
        float soles = 0f;
        var cc = m_CharacterController;
        // A capsule reaches at least its radius from its centre, hence the inner maximum. With
        // centre 1, height 1.6 and a smaller radius, the ray starts at 0.21 and is 1.99 long, so
        // it still ends 2.2 above the position.
        if (cc) soles = MathF.Max(0f, cc!.Center.Y - MathF.Max(cc.Height * 0.5f, cc.Radius)) + 0.01f;
        return Physics.Raycast(Transform.Position + Transform.Up * soles, Transform.Up, 2.2f - soles, layerMask);
    }

    public void _RotateModel()
    {
        if (!_Model) return;
        var m = _Model!.Transform;
        // The model trails the body's heading at a limited turn rate, and the final zero allows no
        // change in the vector's length.
        var dir = Mathx.RotateTowards(m.Forward, Transform.Forward, 6f * Time.DeltaTime, 0f);
        if (dir.LengthSquared() > 1e-8f) m.Rotation = Mathx.LookRotation(dir);
    }

    public void _SitUp()
    {
        if (!SetupPlayerView.canSit) return;
        var sit = ButtonSit.instance;
        if (sit && sit!._clickSit)
        {
            // The click is consumed even when standing up is then refused, so the player has to
            // press again.
            sit._clickSit = false;
            _SitUpAction();
        }
    }

    public void _SitUpAction()
    {
        var cc = m_CharacterController;
        if (_StateSitUp == 1)
        {
            if (_cameraR) _cameraR!.LocalPosition = SetupPlayerView._CameraPositionSit;
            if (cc) { cc!.Height = 0.2f; cc.Center = SetupPlayerView._CharacterControllerCenterSit; }
            _StateSitUp = 0;
            return;
        }
        // Standing needs free space overhead. The test comes before the capsule grows, which would
        // otherwise push it into the ceiling; on refusal the player simply stays seated.
        if (CeilingAbove()) return;
        if (_cameraR) _cameraR!.LocalPosition = SetupPlayerView._CameraPosition;
        if (cc) { cc!.Height = 1.6f; cc.Center = SetupPlayerView._CharacterControllerCenterStay; }
        _StateSitUp = 1;
    }

    /// <summary>The object the 3 m view ray rests on, when it can be used.</summary>
    private interactableObject? Aimed()
    {
        if (!_cameraR) return null;
        if (!Physics.Raycast(_cameraR!.Position, _cameraR.Forward, out var hit, 3f, layerMask)) return null;
        var target = hit.GameObject.GetComponent<interactableObject>();
        // Turns a missing or destroyed component into a real null, so callers can use a plain null
        // comparison.
        return target ? target : null;
    }

    private static Outline AddOutline(interactableObject target)
    {
        // Callers must have checked _MeshRenderer first. Storing the outline on the target is what
        // stops a second one being added while it exists.
        var outline = target._MeshRenderer!.GameObject.AddComponent<Outline>();
        outline.RemainingTime = 5f;
        outline.Width = 10f;
        outline.Color = target.Viewed ? new Color(1f, 0f, 0f, 1f) : new Color(1f, 1f, 1f, 1f);
        target._Outline = outline;
        return outline;
    }

    public void _ActionObjectPC()
    {
        if (Kivamet._Device == "mobile") return;
        // The hint is hidden every frame and shown again only if the ray finds a target, so it
        // disappears as soon as the player looks away.
        if (CanvasControll.instance) CanvasControll.instance!._HideButtonClick();
        var target = Aimed();
        if (target == null) return;
        // the hint is for the world: under a window it would sit over the window's own controls
        if (CanvasControll.instance && Kivamet._openedWindows.Count == 0) CanvasControll.instance!._ShowButtonClick();
        if (Input.GetKeyDown(KeyCode.E)) target._Action();
        // The target is tested again because its own action may have destroyed it.
        if (!target || !target._MeshRenderer) return;
        // A new outline starts with 5 s, but the last line of this method cuts it to 0.2 s at
        // once; only the mobile pass leaves the full time.
        if (!target._Outline) _oldOutline = AddOutline(target);
        else target._Outline!.RemainingTime = 0.2f;
        if (_oldOutline) _oldOutline!.RemainingTime = 0.2f;
    }

    public void _ActionObjectMobile()
    {
        var target = Aimed();
        if (target == null || !_cameraR) return;
        // This measures to the object's origin, not to the hit point, so a large object can be hit
        // by the ray and still be skipped.
        if (Vector3.Distance(target.Transform.Position, _cameraR!.Position) > 3f) return;
        if (!target._MeshRenderer || target._Outline) return;
        AddOutline(target);
    }

    /// <summary>Puts the player 1 unit above the scene's spawn marker and brings its navigation proxy along.</summary>
    public void _SetSpawn()
    {
        _SpawnPlayer = FindObjectOfType<SpawnPlayer>();
        if (_SpawnPlayer) Teleport(_SpawnPlayer!.Transform.Position + new Vector3(0f, 1f, 0f));
        isClimbing = false;
        MoveProxy();
    }

    /// <summary>
    /// Unlike _SetSpawn, this moves the navigation proxy only if one exists and never creates it.
    /// </summary>
    public void _SetPosition(Vector3 _positionTmp)
    {
        Teleport(_positionTmp);
        isClimbing = false;
        if (BotHelper.instance) BotHelper.instance!._TeleporteT(Transform.Position);
    }

    /// <summary>
    /// Call after the player has been placed: the proxy is created at, or moved to, the current
    /// position.
    /// </summary>
    private void MoveProxy()
    {
        if (!BotHelper.instance)
        {
            var template = PrefabS.instance ? PrefabS.instance!._Load(PathBotHelper) : Resources.Load(PathBotHelper);
            if (template) Instantiate(template!, Transform.Position, Quaternion.Identity);
        }
        else BotHelper.instance!._TeleporteT(Transform.Position);
    }

    /// <summary>Lets go of both sticks and the held movement keys, so nothing walks on under a window.</summary>
    public void _ResetControllMove()
    {
        ClearKivametFingers();
        StateW = StateS = StateA = StateD = 0;
    }

    /// <summary>Lets go of both sticks only (the container window keeps the held keys while it is open).</summary>
    public void ClearKivametFingers()
    {
        if (MoveJoystick2) MoveJoystick2!.Release();
        if (MoveJoystick) MoveJoystick!.Release();
    }

    /// <summary>One true flag; idle and walk take their armed forms while something is in hand.</summary>
    public override void SetAnimate(string AnimT)
    {
        // Compares the requested name, not the armed variant, so the flag is chosen only when the
        // request changes.
        if (AnimT == AnimT2) return;
        AnimT2 = AnimT;
        if (!_Animator) return;
        bool armed = (_valueWeapon && _valueWeapon!._weapon) || (_valueTool && _valueTool!._name != "");
        // With something in hand "walk" becomes "walkWeapon", while names such as "idleSit" and
        // "jump" pass through unchanged.
        string flag = armed && AnimT == "idle" ? "idleWeapon" : armed && AnimT == "walk" ? "walkWeapon" : AnimT;
        _Animator!.SetOnly(flag);
    }

    public override void Damage(float damageTmp, string weaponName) => SetupFPSController.Damage(damageTmp, weaponName);

    public override int GetLifes() => Kivamet._LifesFull;

    internal static void _ResetStatics() => Moved = false;
}

