using Engine;

namespace Game;

/// <summary>The car's battery slot: a 2 s hold fits one crafted battery; then it stays fitted.</summary>
public class BatteryMatrel0 : interactableObject
{
    public const float HoldSeconds = 2f;
    public const string Battery = "dmAccumulator";
    public const int TextBatteryRequired = 5;

    /// <summary>The look used when the scene gives none: a lit battery top.</summary>
    public static readonly Material FittedLook = new("BatteryFitted") { Color = new Color(0.2f, 0.75f, 0.3f), Emission = new Color(0.05f, 0.3f, 0.08f) };

    /// <summary>The look of the slot with the battery in.</summary>
    public Material? _Normal;
    /// <summary>0 empty, 1 battery fitted.</summary>
    public int _State;

    public override void _Action()
    {
        if (_State != 0) return;
        if (BackPackService._GetItemCount(Battery) <= 0)
        {
            BatteryRequired();
            return;
        }
        CanvasActionWithTimer.Open(this, HoldSeconds);
    }

    public override void _ActionWithTimer()
    {
        if (_State != 0) return;
        // the battery may have been used or dropped during the hold
        if (BackPackService._GetItemCount(Battery) <= 0)
        {
            BatteryRequired();
            return;
        }
        BackPackService._DeleteItem(Battery, 1, false);
        var slot = _MeshRenderer ? _MeshRenderer : GetComponent<Renderer>();
        if (slot) slot!.Material = _Normal ?? FittedLook;
        _State = 1;
    }

    internal static void BatteryRequired() => Kivamet._Message(RoadServices.GameText(TextBatteryRequired), 4f, "");
}
