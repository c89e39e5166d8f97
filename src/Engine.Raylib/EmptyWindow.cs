using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// A window that draws nothing, opened and paced as the game's window is: the floor a real
/// window's idle cost is set against (bench/Window.Bench).
/// </summary>
public static class EmptyWindow
{
    /// <summary>
    /// Shows a cleared window for so many frames at the display's refresh (60 under a virtual
    /// screen); told the milliseconds from process start once the first frame is shown.
    /// </summary>
    public static void Run(int frames, int width = 1280, int height = 720, Action<double>? firstFrame = null)
    {
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(width, height, "empty");
        var pacer = new FramePacer();
        for (int f = 0; f < frames && !RL.WindowShouldClose(); f++)
        {
            pacer.Rate = FramePacer.Choose(0, RL.GetMonitorRefreshRate(RL.GetCurrentMonitor()), false);
            RL.BeginDrawing();
            RL.ClearBackground(RColor.Black);
            RL.EndDrawing();
            if (f == 0) firstFrame?.Invoke(StartupMarks.Now);
            pacer.EndFrame();
        }
        RL.CloseWindow();
    }
}
