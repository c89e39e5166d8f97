using System.Collections;
using Engine;
using Protocol;

namespace Game;

/// <summary>
/// A hinged door turning about its vertical axis between the closed yaw and the closed yaw plus
/// <see cref="Angle"/>. The player toggles it (and tells the room); bots and pets push it open and
/// it falls shut half a second later; states from other players swing it the same way.
/// </summary>
public class Door : interactableObject, WebSyncData
{
    public const float SwingSeconds = 0.1f;
    public const float BotCloseDelay = 0.5f;
    public const string PathSound = "Sounds/Standart/Door";

    /// <summary>The swing in degrees, signed: open yaw = closed yaw + Angle.</summary>
    public float Angle = 90f;
    public bool Open;
    /// <summary>The closed yaw, taken at start.</summary>
    public float AngleY;
    public GameObject? _sound;
    public BoxCollider? _boxCollider;

    protected override void Start()
    {
        AngleY = Transform.EulerAngles.Y;
        _boxCollider = GetComponent<BoxCollider>();
    }

    public override void _Action() => StartRoutine(PlayerToggle());

    private IEnumerator PlayerToggle()
    {
        yield return new WaitForSeconds(ActionDelay);
        if (Kivamet._openedWindows.Count > 0) yield break;
        if (CanvasControll.instance && !CanvasControll.instance!._Click3DWorld) yield break;
        StartRoutine(OpenClose());
        WebSendData();
    }

    public void _OpenDoor() => StartRoutine(OpenDoorSmooth());

    public void _CloseDoor() => StartRoutine(CloseDoorSmooth());

    /// <summary>The toggle: the state flips at once, the door then swings there.</summary>
    public IEnumerator OpenClose()
    {
        Open = !Open;
        return Swing(Open ? AngleY + Angle : AngleY, null);
    }

    public IEnumerator OpenDoorSmooth() => Swing(AngleY + Angle, true);

    public IEnumerator CloseDoorSmooth() => Swing(AngleY, false);

    private IEnumerator Swing(float target, bool? stateAtEnd)
    {
        _SoundDoor();
        if (_boxCollider) _boxCollider!.Enabled = false;
        float start = Transform.EulerAngles.Y;
        // the shorter way round: the difference wrapped into (-180, 180]
        float diff = (target - start) % 360f;
        if (diff < 0f) diff += 360f;
        if (diff > 180f) diff -= 360f;
        float elapsed = 0f;
        while (elapsed < SwingSeconds)
        {
            elapsed += Time.DeltaTime;
            SetYaw(start + diff * Mathx.Clamp01(elapsed / SwingSeconds));
            yield return null;
        }
        SetYaw(target);
        if (_boxCollider) _boxCollider!.Enabled = true;
        if (stateAtEnd.HasValue) Open = stateAtEnd.Value;
    }

    private void SetYaw(float yaw)
    {
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, yaw, e.Z);
    }

    /// <summary>The door's sound, unless one of its own is still playing; heard here only.</summary>
    public void _SoundDoor()
    {
        if (_sound) return;
        var template = PrefabS.instance ? PrefabS.instance!._Load(PathSound) : Resources.Load(PathSound);
        if (template) _sound = Instantiate(template!, Transform.Position, Quaternion.Identity);
    }

    /// <summary>Tells the room the state just toggled to (only while the server gave a connection id).</summary>
    public void WebSendData()
    {
        if (WebManager.playerId == -1) return;
        var id = GetComponent<ObjectId>();
        if (!id) return;
        var data = RoomActionMessages.ObjectState(id!._id, Open ? 1 : 0, WebManager.playerId);
        if (WebManager.instance) WebManager.instance!._SendData(data);
    }

    /// <summary>A state from another player: swing to it. Anything unreadable is logged and dropped.</summary>
    public void SyncData(string Data)
    {
        if (!TryReadState(Data, out int sender, out int state, out string why))
        {
            Debug.LogWarning($"door {Name}: state message ignored ({why})");
            return;
        }
        if (sender == WebManager.playerId) return;
        // the toggle flips this to the received state
        Open = state == 0;
        StartRoutine(OpenClose());
    }

    private static bool TryReadState(string? data, out int sender, out int state, out string why)
    {
        sender = 0;
        state = 0;
        why = "";
        if (string.IsNullOrEmpty(data)) { why = "empty"; return false; }
        if (!ObjectStateDetails.TryRead(data, out var d)) { why = "not a JSON object"; return false; }
        // absent members read as 0: an absent state is closed
        if (d.PlayerIs is not (WholeField.Missing or WholeField.Number)) { why = "sender is not a whole number"; return false; }
        if (d.StateIs is not (WholeField.Missing or WholeField.Number)) { why = "state is not a whole number"; return false; }
        (sender, state) = (d.Player, d.State);
        return true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other) return;
        if (!other.CompareTag(CharacterTags.Bot) && !other.CompareTag(CharacterTags.BotEnemy) && !other.CompareTag(CharacterTags.Pet)) return;
        StartRoutine(OpenDoorSmooth());
        StartRoutine(CloseLater());
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(BotCloseDelay);
        StartRoutine(CloseDoorSmooth());
    }
}
