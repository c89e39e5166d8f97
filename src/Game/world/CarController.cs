/*
 * Runs a car from the moment the player gets in until they leave it. _Action calls ActivateCar,
 * which adds the body and the data sender, hides the player inside and starts a one-second wait;
 * after that ActiveTransport lets Update read the input and pass it to Move. Move steers, drives,
 * limits the speed and adjusts the torque for the next frame. DeActivateCar undoes all this,
 * called by the display or by Update when the car falls out of the world. The static instance is
 * the car in use, or null.
 */
using Protocol;
using System.Collections;
using System.Globalization;
using Engine;

namespace Game;

/// <summary>
/// A drivable four-wheel-drive car. Tapping it in state "normal" puts the player inside (hidden,
/// state "hide"); a second later it takes the keyboard or the fixed stick. Speed is measured in
/// miles per hour (<see cref="CurrentSpeed"/>), the cap in km/h.
/// </summary>
public class CarController : interactableObject
{
    public const string PathDisplay = "Engine/UI/CanvasCarDisplay";
    public const float MphPerMetrePerSecond = 2.23693629f;
    /// <summary>The fastest the player may get out at, in miles per hour.</summary>
    public const float ExitSpeed = 5f;
    public const float FallHeight = -100f;

    public static CarController? instance;

    public string _nameTransport = "";
    /// <summary>
    /// False during the first second after getting in, so Update ignores input until _ActivateDrive
    /// sets it.
    /// </summary>
    private bool ActiveTransport;
    public GameObject? _Camera;
    public List<WheelCollider> m_WheelColliders = new();
    public List<GameObject> m_WheelMeshes = new();
    public Vector3 m_CentreOfMassOffset;
    public float m_MaximumSteerAngle = 25f;
    public float m_SteerHelper = 0.644f;
    public float m_TractionControl = 1f;
    public float m_FullTorqueOverAllWheels = 2500f;
    public float m_ReverseTorque = 500f;
    private float m_MaxHandbrakeTorque;
    public float m_Topspeed = 200f;
    public float m_SlipLimit = 0.3f;
    public float m_BrakeTorque = 20000f;
    private float m_SteerAngle;
    /// <summary>
    /// Yaw in degrees at the last SteerHelper pass that found all four wheels on the ground.
    /// </summary>
    private float m_OldRotation;
    /// <summary>
    /// Torque shared by the four wheels, raised and lowered by AdjustTorque as they grip or slip.
    /// </summary>
    private float m_CurrentTorque;
    private Rigidbody? m_Rigidbody;
    private AudioSource? _engineAudio;
    private FixedJoystick? MoveJoystick;
    private PlayerSendData? _PlayerSendData;
    public GameObject? ExitPlayerPoint;
    private CanvasCarDisplay? _CanvasCarDisplay;
    private Routine? _fadeOut;
    /// <summary>
    /// Remembers that the handbrake set the wheel brakes, so that Move releases them once when it
    /// is let go.
    /// </summary>
    private bool _handbrakeOn;
    private float _targetPitch = 1f;
    private float _currentPitch = 1f;

    /// <summary>Miles per hour.</summary>
    public float CurrentSpeed => m_Rigidbody ? m_Rigidbody!.Velocity.Length() * MphPerMetrePerSecond : 0f;

    public bool IsDriving => ActiveTransport;
    public float CurrentTorque => m_CurrentTorque;
    public Rigidbody? Body => m_Rigidbody;
    public CanvasCarDisplay? Display => _CanvasCarDisplay;
    public PlayerSendData? Sender => _PlayerSendData;

    public override void _Action()
    {
        if (Kivamet._StatePlayer != StatePlayerConst._Norm) return;
        ActivateCar();
        Objects._PutAwayHeld();
    }

    /// <summary>
    /// What is changed here is put back in DeActivateCar, so a step added to one usually needs its
    /// counterpart in the other.
    /// </summary>
    public void ActivateCar()
    {
        instance = this;
        MySkin._PrefabTransport = _nameTransport;
        _PlayerSendData = GameObject.AddComponent<PlayerSendData>();
        _PlayerSendData._isSitting = 2;
        if (_Camera) _Camera!.SetActive(true);
        // The body exists only during a drive. A parked car has none, and CurrentSpeed then reads
        // 0.
        m_Rigidbody = GameObject.AddComponent<Rigidbody>();
        m_Rigidbody.Mass = 1000f;
        m_Rigidbody.Drag = 0.1f;
        m_Rigidbody.AngularDrag = 0.05f;
        // The body is looked up from the first wheel upwards, so this has to follow the
        // AddComponent above.
        var wheelBody = m_WheelColliders.Count > 0 && m_WheelColliders[0] ? m_WheelColliders[0].GetComponentInParent<Rigidbody>() : m_Rigidbody;
        if (wheelBody) wheelBody!.CenterOfMass = m_CentreOfMassOffset;
        m_MaxHandbrakeTorque = float.MaxValue;
        // With m_TractionControl at 1 the torque starts at 2500 - 2500 = 0 and builds up in
        // AdjustTorque; at 0 it starts at the full 2500 and stays there.
        m_CurrentTorque = m_FullTorqueOverAllWheels - m_TractionControl * m_FullTorqueOverAllWheels;
        MoveJoystick = FindObjectOfType<FixedJoystick>();
        // Starting from the present yaw keeps SteerHelper from taking the turn since the last
        // drive for steering.
        m_OldRotation = Transform.EulerAngles.Y;
        Kivamet._StatePlayer = StatePlayerConst._Hide;
        var player = Kivamet._FPSController;
        if (player)
        {
            player!.Transform.SetParent(Transform, false);
            player.Transform.LocalPosition = Vector3.Zero;
            player.Transform.LocalRotation = Quaternion.Identity;
            player.GameObject.SetActive(false);
        }
        StartRoutine(_ActivateDrive());
        var controls = CanvasControll.instance;
        if (controls)
        {
            controls!._HideJump();
            controls._HideSit();
            controls._HideChat();
            controls._HideBackPack();
        }
        _engineAudio = GetComponent<AudioSource>();
        if (_engineAudio)
        {
            // A fade-out still running from the last exit would end by stopping the sound that
            // starts here.
            if (_fadeOut != null) { StopRoutine(_fadeOut); _fadeOut = null; }
            _engineAudio!.Loop = true;
            _engineAudio.Volume = 0f;
            _engineAudio.Play();
            StartRoutine(StartupEngineSound());
        }
    }

    private IEnumerator _ActivateDrive()
    {
        // Leaving within this second stops the routine, so neither the drive nor the display
        // starts afterwards.
        yield return new WaitForSeconds(1f);
        ActiveTransport = true;
        if (!CanvasCarDisplay.instance)
        {
            var go = Resources.Spawn(PathDisplay);
            _CanvasCarDisplay = go ? go!.GetComponent<CanvasCarDisplay>() : null;
            if (_CanvasCarDisplay) _CanvasCarDisplay!._CarController = this;
        }
    }

    private IEnumerator StartupEngineSound()
    {
        _engineAudio!.Play();
        float t = 0f;
        while (t < 1f && _engineAudio)
        {
            t += Time.DeltaTime;
            // Volume rises in a straight line to 0.2 within a second: at 0.5 s it is 0.1.
            _engineAudio!.Volume = 0.2f * MathF.Min(t / 1f, 1f);
            yield return null;
        }
    }

    protected override void Update()
    {
        if (!ActiveTransport) return;
        float steering, accel, footbrake, handbrake;
        if (Kivamet._Device == "mobile")
        {
            steering = MoveJoystick ? MoveJoystick!.Horizontal : 0f;
            // One axis serves both pedals; Move splits it by sign.
            accel = footbrake = MoveJoystick ? MoveJoystick!.Vertical : 0f;
            handbrake = 0f;
        }
        else
        {
            steering = Input.GetAxis("Horizontal");
            accel = footbrake = Input.GetAxis("Vertical");
            handbrake = Input.GetKey(KeyCode.Space) ? 1f : 0f;
        }
        Move(steering, accel, footbrake, handbrake);
        if (Transform.Position.Y < FallHeight)
        {
            // The player is still a child of the car, so they must be released before the car is
            // destroyed. _SetSpawn comes after, because DeActivateCar places the player beside the
            // fallen car.
            DeActivateCar();
            if (Kivamet._FPSController) Kivamet._FPSController!._SetSpawn();
            GameObject.SetActive(false);
            Destroy(GameObject);
        }
    }

    public void Move(float steering, float accel, float footbrake, float handbrake)
    {
        // The visible wheels are separate objects and copy the pose of their colliders; a pair
        // with either part missing is skipped.
        for (int i = 0; i < m_WheelColliders.Count && i < m_WheelMeshes.Count; i++)
        {
            if (!m_WheelColliders[i] || !m_WheelMeshes[i]) continue;
            m_WheelColliders[i].GetWorldPose(out var pos, out var rot);
            m_WheelMeshes[i].Transform.SetPositionAndRotation(pos, rot);
        }
        steering = Math.Clamp(steering, -1f, 1f);
        accel = Math.Clamp(accel, 0f, 1f);
        // The negative half of the axis becomes a positive brake value: -0.4 gives accel 0 and
        // footbrake 0.4, while 0.4 gives accel 0.4 and footbrake 0.
        footbrake = -Math.Clamp(footbrake, -1f, 0f);
        handbrake = Math.Clamp(handbrake, 0f, 1f);

        m_SteerAngle = steering * m_MaximumSteerAngle;
        // Wheels 0 and 1 steer, so the order of m_WheelColliders matters.
        Wheel(0, w => w.SteerAngle = m_SteerAngle);
        Wheel(1, w => w.SteerAngle = m_SteerAngle);

        SteerHelper();
        ApplyDrive(accel, footbrake);
        CapSpeed();

        if (handbrake > 0f)
        {
            // Comes after ApplyDrive so that it overrides the brake torque written there.
            for (int i = 0; i < 4; i++) Wheel(i, w => w.BrakeTorque = m_MaxHandbrakeTorque);
            _handbrakeOn = true;
        }
        else if (_handbrakeOn)
        {
            // At low speed without footbrake ApplyDrive leaves the brake torque alone, so the
            // handbrake's value would stay on the wheels without this reset.
            for (int i = 0; i < 4; i++) Wheel(i, w => w.BrakeTorque = 0f);
            _handbrakeOn = false;
        }

        // A car that spawned no display of its own skips this. As an example, 12.5 mph rounds to
        // 12 and shows 24.
        if (CanvasCarDisplay.instance && _CanvasCarDisplay && _CanvasCarDisplay!._TextSpeed)
            _CanvasCarDisplay._TextSpeed!.Value = DisplayFigure(CurrentSpeed);

        // Runs after ApplyDrive, so the new torque takes effect on the next call of Move.
        TractionControl();

        if (_engineAudio)
        {
            // Pitch goes from 1 at rest to 2 at most: 100 mph with m_Topspeed 200 gives 1.5. It
            // moves towards that by no more than 2 per second, which smooths sudden speed changes.
            _targetPitch = 1f + MathF.Min(MathF.Max(CurrentSpeed / m_Topspeed, 0f), 1f);
            _currentPitch = Mathx.MoveTowards(_currentPitch, _targetPitch, 2f * Time.DeltaTime);
            _engineAudio!.Pitch = _currentPitch;
        }
    }

    /// <summary>The display's figure: twice the speed in whole miles per hour, halves to the even number.</summary>
    public static string DisplayFigure(float mph) =>
        (2 * (long)Math.Round((double)mph, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Ignores a missing wheel, so callers can loop over four indexes whatever the list holds.
    /// </summary>
    private void Wheel(int i, Action<WheelCollider> act)
    {
        if (i < m_WheelColliders.Count && m_WheelColliders[i]) act(m_WheelColliders[i]);
    }

    /// <summary>
    /// Turns the velocity along with the body to reduce sideways sliding. With a helper of 0.644, a
    /// yaw change of 2 degrees turns the velocity by about 1.29.
    /// </summary>
    private void SteerHelper()
    {
        for (int i = 0; i < 4; i++)
        {
            if (i >= m_WheelColliders.Count || !m_WheelColliders[i]) return;
            m_WheelColliders[i].GetGroundHit(out var hit);
            // A zero normal means this wheel touches nothing. The car then keeps its direction of
            // flight, and m_OldRotation is not updated until all four wheels are down.
            if (hit.Normal == Vector3.Zero) return;
        }
        float yaw = Transform.EulerAngles.Y;
        // The limit also catches the wrap of the angle: from 359 to 1 the difference is 358, so
        // that frame is skipped and only the stored yaw moves on.
        if (MathF.Abs(m_OldRotation - yaw) < 10f && m_Rigidbody)
        {
            float turn = (yaw - m_OldRotation) * m_SteerHelper;
            m_Rigidbody!.Velocity = Mathx.Rotate(Mathx.AxisAngle(Mathx.Up, turn), m_Rigidbody.Velocity);
        }
        m_OldRotation = yaw;
    }

    private void ApplyDrive(float accel, float footbrake)
    {
        // Each wheel gets a quarter: full accel at a torque of 2500 gives 625.
        float thrust = accel * (m_CurrentTorque / 4f);
        for (int i = 0; i < 4; i++) Wheel(i, w => w.MotorTorque = thrust);
        var v = m_Rigidbody ? m_Rigidbody!.Velocity : Vector3.Zero;
        float angle = v == Vector3.Zero ? 0f : Mathx.Angle(Transform.Forward, v);
        for (int i = 0; i < 4; i++)
        {
            // The footbrake has two meanings. Above 5 mph and within 50 degrees of the nose it
            // brakes; otherwise, when slow or already rolling backwards, it reverses, so footbrake
            // 0.5 gives a motor torque of -250.
            if (CurrentSpeed > 5f && angle < 50f) Wheel(i, w => w.BrakeTorque = m_BrakeTorque * footbrake);
            else if (footbrake > 0f)
                Wheel(i, w =>
                {
                    w.BrakeTorque = 0f;
                    w.MotorTorque = -m_ReverseTorque * footbrake;
                });
        }
    }

    private void CapSpeed()
    {
        if (!m_Rigidbody) return;
        var v = m_Rigidbody!.Velocity;
        // Metres per second times 3.6 is km/h, so a cap of 200 allows about 55.6 m/s. Only the
        // length of the velocity is cut; its direction stays.
        if (v.Length() * 3.6f <= m_Topspeed) return;
        m_Rigidbody.Velocity = (v.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(v)) * (m_Topspeed / 3.6f);
    }

    private void TractionControl()
    {
        for (int i = 0; i < 4; i++)
        {
            if (i >= m_WheelColliders.Count || !m_WheelColliders[i]) continue;
            m_WheelColliders[i].GetGroundHit(out var hit);
            // Called once per wheel, so with four gripping wheels and m_TractionControl at 1 the
            // torque grows by 40 a frame and reaches 2500 from 0 in 63 frames.
            AdjustTorque(hit.ForwardSlip);
        }
    }

    private void AdjustTorque(float forwardSlip)
    {
        // The check against zero stops the fall: a slipping wheel may take the torque from 0 to
        // -10, and the next call adds 10 again.
        if (forwardSlip >= m_SlipLimit && m_CurrentTorque >= 0f) m_CurrentTorque -= 10f * m_TractionControl;
        else
        {
            m_CurrentTorque += 10f * m_TractionControl;
            if (m_CurrentTorque > m_FullTorqueOverAllWheels) m_CurrentTorque = m_FullTorqueOverAllWheels;
        }
    }

    public void DeActivateCar()
    {
        MySkin._PrefabTransport = "";
        Kivamet._StatePlayer = StatePlayerConst._Norm;
        ActiveTransport = false;
        // Must come before the fade-out is started below, which it would otherwise stop as well.
        StopAllRoutinesBut();
        if (_Camera) _Camera!.SetActive(false);
        if (_PlayerSendData) Destroy(_PlayerSendData);
        _PlayerSendData = null;
        if (m_Rigidbody) Destroy(m_Rigidbody);
        m_Rigidbody = null;
        // The colliders stay on the parked car, so the last torques are cleared from them.
        foreach (var w in m_WheelColliders)
        {
            if (!w) continue;
            w.MotorTorque = 0f;
            w.BrakeTorque = 0f;
        }
        var player = Kivamet._FPSController;
        if (player)
        {
            // Unparented and switched on first, then placed, so that the final position is set on
            // a free player. Without an exit point they stand 2 units to the car's right.
            player!.Transform.SetParent(null, false);
            player.GameObject.SetActive(true);
            player._SetPosition(ExitPlayerPoint ? ExitPlayerPoint!.Transform.Position : Transform.Position + Transform.Right * 2f);
            player._ResetControllMove();
        }
        var controls = CanvasControll.instance;
        if (controls)
        {
            controls!._ShowJump();
            controls._ShowSit();
            controls._ShowChat();
            controls._ShowBackPack();
        }
        if (_CanvasCarDisplay)
        {
            _CanvasCarDisplay!.GameObject.SetActive(false);
            Destroy(_CanvasCarDisplay.GameObject);
        }
        _CanvasCarDisplay = null;
        if (_engineAudio)
        {
            if (_fadeOut != null) StopRoutine(_fadeOut);
            // Started last, as it outlives the drive; ActivateCar stops it if the player gets back
            // in meanwhile.
            _fadeOut = StartRoutine(FadeOutEngineSound(1f));
        }
        if (instance == this) instance = null;
    }

    // the engine's start-up and a pending first second end with the drive; a fade-out begins after this
    private void StopAllRoutinesBut()
    {
        StopAllRoutines();
        _fadeOut = null;
    }

    private IEnumerator FadeOutEngineSound(float seconds)
    {
        var source = _engineAudio!;
        // Fades from the present volume, which may be below 0.2 if the player left during the
        // start-up.
        float v = source.Volume;
        float t = 0f;
        while (t < seconds)
        {
            t += Time.DeltaTime;
            if (!source) yield break;
            source.Volume = v * (1f - MathF.Min(t / seconds, 1f));
            yield return null;
        }
        source.Stop();
        // Put back once the source is silent, so the fade leaves the volume setting as it found
        // it.
        source.Volume = v;
        _fadeOut = null;
    }

    protected override void OnDestroy()
    {
        // Covers a car destroyed without DeActivateCar; the comparison keeps another car's claim
        // intact.
        if (instance == this) instance = null;
    }
}
