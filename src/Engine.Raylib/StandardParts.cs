using Engine.Raylib.Drawing;

namespace Engine.Raylib;

public static class StandardParts
{
    /// <summary>Adds input, audio, scene drawing and UI drawing, in the order a frame needs them.</summary>
    public static void AddStandardParts(this WindowHost host)
    {
        host.Add(new InputPump(host.Options.Mobile));
        host.Add(new AudioOutput(host.Options.Audio)).Attach(host.World);
        host.Add(new SceneRenderer());
        host.Add(new UiRenderer());
    }
}
