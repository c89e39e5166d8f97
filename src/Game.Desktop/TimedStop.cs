using Engine;
using Engine.Raylib;

namespace Game.Desktop;

/// <summary>
/// Ends a window run once the given seconds of game time have passed, saving the screenshot of
/// that frame first. The screens run on timers, so a time says what a frame count cannot.
/// </summary>
internal sealed class TimedStop(double seconds, string? screenshot) : HostPart
{
    public bool ScreenshotFailed { get; private set; }
    private bool _done;

    // added after the standard parts, so the scene and the UI of this frame are drawn already
    public override void Draw(WindowHost host)
    {
        if (_done || host.World.TimeNow < seconds) return;
        _done = true;
        if (screenshot is not null && !host.SaveScreenshot(screenshot)) ScreenshotFailed = true;
        Application.Quit();
    }
}
