using Engine;

namespace Game;

/// <summary>Hidden on the web host whose name equals <see cref="_Platform"/>.</summary>
public class HideIfPlatform : Component
{
    public string _Platform = "-1";
    protected override void Start() { if (string.Equals(HtmlPlugin._platform, _Platform, StringComparison.Ordinal)) GameObject.SetActive(false); }
}

