using Engine;

namespace Game;

/// <summary>The version label: version, device kind.</summary>
public class DeviceInfo : Component
{
    public Text? _Text;
    protected override void Start() { if (_Text) _Text!.Value = Application.Version + " " + Kivamet._Device + " "; }
}

