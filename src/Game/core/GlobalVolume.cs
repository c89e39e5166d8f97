using Protocol;
using System.Text.Encodings.Web;
using Engine;

namespace Game;

/// <summary>Marks the post-processing volume; the settings window adds or removes it by this.</summary>
public class GlobalVolume : Component
{
    public static GlobalVolume? instance;
    protected override void Start() => instance = this;
    protected override void OnDestroy() { if (instance == this) instance = null; }
}

/// <summary>The browser build's post-processing marker; nothing reads it.</summary>
public class GlobalVolumeWebGL : Component
{
    public static GlobalVolumeWebGL? instance;
    protected override void Start() => instance = this;
    protected override void OnDestroy() { if (instance == this) instance = null; }
}
