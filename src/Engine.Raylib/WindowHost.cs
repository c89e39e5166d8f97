using System.Diagnostics;
using System.Globalization;
using Engine.Raylib.Text;
using Raylib_cs;

namespace Engine.Raylib;

public sealed class WindowOptions : HostSettings
{
    // a window run differs each time, as play does
    public WindowOptions() => Seed = Environment.TickCount;

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string Title { get; init; } = "House Escape";
    /// <summary>Mouse presses become touches (the phone layout on the desktop).</summary>
    public bool Mobile { get; init; }
    /// <summary>Save a PNG of the window after <see cref="Frames"/> frames, then stop.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Stop after this many frames (0: run until the window closes).</summary>
    public int Frames { get; init; }
    /// <summary>Print the frame-time log to stderr every second and a summary at the end.</summary>
    public bool Stats { get; init; }
    /// <summary>No frame pacing and no vertical sync: frames as fast as the machine draws them (measuring runs).</summary>
    public bool Uncapped { get; init; }
    /// <summary>Longest frame the engine is told about; a stall (window drag, breakpoint) does not become a leap.</summary>
    public float MaxFrameTime { get; init; } = 0.1f;
    public bool Audio { get; init; } = true;
    /// <summary>Folder with the shipped fonts; none means next to the program or assets/fonts above it.</summary>
    public string? FontFolder { get; init; }
}

/// <summary>
/// Runs the engine in a native window: real frame time (clamped), the screen size kept current,
/// the target frame rate honoured, input read in, the scene and the UI drawn, audio played, and a
/// clean shutdown that raises the quit notice (the game saves there) when the window closes.
/// </summary>
public sealed class WindowHost : EngineHost
{
    private readonly List<HostPart> _parts = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly FramePacer _pacer = new();
    private int _appliedVSync = int.MinValue;
    private int _refresh, _refreshAge = int.MaxValue;
    private bool _fullscreenApplied;
    private volatile bool _interrupted;

    public WindowHost(WindowOptions? options = null) : this(options ?? new WindowOptions(), LookAtDisplay()) { }

    // raylib carries on after the window system fails to start and then crashes, so look first; the
    // look stays connected until the window is: an X server resets when its last client leaves and
    // refuses connections meanwhile, which is just when the window library would connect
    private static DisplayConnection? LookAtDisplay() =>
        CheckDisplay(out var look) is string problem ? throw new InvalidOperationException(problem) : look;

    private WindowHost(WindowOptions options, DisplayConnection? look) : base(options, host => new Drawing.WindowCameraRenderer((WindowHost)host))
    {
        try
        {
            Options = options;

            var fontFolder = Options.FontFolder ?? FontLibrary.FindFolder()
                ?? throw new DirectoryNotFoundException("the shipped fonts were not found (fonts/ next to the program or assets/fonts)");
            Fonts = new FontLibrary(fontFolder);
            Shaper = new TextShaper(Fonts);
            TextMeasure.Current = new ShapedTextMeasurer(Shaper);
            // fonts load while the window and its GL context come up
            var warm = Task.Run(Fonts.Preload);

            var flags = ConfigFlags.ResizableWindow;
            if (Time.VSyncCount > 0 && !Options.Uncapped) flags |= ConfigFlags.VSyncHint;
            _appliedVSync = Time.VSyncCount;
            RL.SetConfigFlags(flags);
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RL.InitWindow(Math.Max(64, Options.Width), Math.Max(64, Options.Height), Options.Title);
            if (!RL.IsWindowReady())
                throw new InvalidOperationException("cannot open a window (is there a display? set DISPLAY or run under xvfb-run)");
            RL.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
            RL.SetWindowMinSize(320, 200);
            if (Options.Fullscreen) SetFullscreen(true);
            UpdateScreen();

            Textures = new TextTextures(Shaper);
            Console.CancelKeyPress += OnCancel;
            try { warm.Wait(); }
            catch (AggregateException e) { Debug.LogWarning($"font warm-up failed: {e.InnerException?.Message}"); }
        }
        finally
        {
            look?.Dispose();
        }
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>Why no window can open here (Linux without a reachable X display), or none.</summary>
    public static string? DisplayProblem()
    {
        var problem = CheckDisplay(out var look);
        look?.Dispose();
        return problem;
    }

    /// <summary>An open connection to the X display, closed on dispose.</summary>
    internal sealed class DisplayConnection(IntPtr display) : IDisposable
    {
        private IntPtr _display = display;

        public void Dispose()
        {
            if (_display == IntPtr.Zero) return;
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    /// <summary>Like <see cref="DisplayProblem"/>, handing back the connection it made (when it made one) to close later.</summary>
    internal static string? CheckDisplay(out DisplayConnection? connection)
    {
        connection = null;
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set (run under xvfb-run, or use --headless)"
                : null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return $"cannot connect to the display '{display}' (run under xvfb-run, or use --headless)";
            connection = new DisplayConnection(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no X library to ask: let the window library try
        }
        return null;
    }

    public WindowOptions Options { get; }
    public FontLibrary Fonts { get; }
    public TextShaper Shaper { get; }
    public TextTextures Textures { get; }
    public FrameStats Stats { get; } = new();
    /// <summary>Wall time from process start to the end of the first drawn frame.</summary>
    public TimeSpan? StartToFirstFrame { get; private set; }
    /// <summary>Distinct colours in the last screenshot (a blank window has one or two).</summary>
    public int ScreenshotColours { get; private set; }

    public IReadOnlyList<HostPart> Parts => _parts;

    /// <summary>Adds a frame part (they run in the order added).</summary>
    public T Add<T>(T part) where T : HostPart
    {
        _parts.Add(part);
        return part;
    }
    /// <summary>Runs frames until the window closes, the game quits, or the frame count is reached. Returns an exit code.</summary>
    public int Run()
    {
        if (Options.Stats) Stats.Report = line => Console.Error.WriteLine(line);
        World.Timings.Enabled = Options.Stats;
        double last = _clock.Elapsed.TotalSeconds;
        int frame = 0;
        int exit = 0;
        while (!_interrupted && !Application.QuitRequested && !RL.WindowShouldClose())
        {
            double now = _clock.Elapsed.TotalSeconds;
            float dt = frame == 0 ? 1f / 60f : (float)Math.Clamp(now - last, 0.0, Options.MaxFrameTime);
            if (frame > 0) Stats.Add(now - last, now);
            last = now;

            ApplyFrameRate();
            ApplyFullscreenRequest();
            UpdateScreen();
            foreach (var p in _parts) Guard(p, static (p, h) => p.BeforeStep(h));
            World.Current = World;
            long stepStart = Stopwatch.GetTimestamp();
            World.Step(dt);
            Phase("step", stepStart);
            if (frame == 0) StartupMarks.Mark("first step");
            foreach (var p in _parts) Guard(p, static (p, h) => p.AfterStep(h));

            frame++;
            bool last_ = Options.Frames > 0 && frame >= Options.Frames;
            if (last_ || !SamePicture())
            {
                // a software renderer finishes a target's pass whenever the bound target changes, so every
                // texture is drawn before the screen is cleared: one pass for the window, none wasted
                foreach (var p in _parts) Guard(p, static (p, h) => p.DrawOffscreen(h));
                RL.BeginDrawing();
                RL.ClearBackground(RColor.Black);
                foreach (var p in _parts) Guard(p, static (p, h) => p.Draw(h));
                if (last_ && Options.ScreenshotPath is not null && !SaveScreenshot(Options.ScreenshotPath)) exit = 1;
                long swapStart = Stopwatch.GetTimestamp();
                RL.EndDrawing();
                Phase("swap", swapStart);
                DrawnFrames++;
            }
            else
            {
                // the picture on screen is this frame's already: only the input is read
                RL.PollInputEvents();
            }
            // before the pacer's wait: that is the frame rate's, not start-up's
            if (frame == 1)
            {
                StartupMarks.Mark("first drawing");
                StartToFirstFrame = TimeSpan.FromMilliseconds(StartupMarks.Now);
                if (Options.Stats)
                    Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "stats: start to first frame {0:F0} ms, {1} ({2})",
                        StartToFirstFrame.Value.TotalMilliseconds, _pacer.Rate > 0 ? $"paced at {_pacer.Rate} fps" : "uncapped", StartupMarks.Spans()));
            }
            Textures.EndFrame();
            _pacer.EndFrame();

            if (last_) break;
        }
        if (Options.Stats)
        {
            Console.Error.WriteLine(Stats.Summary());
            Console.Error.WriteLine(PhaseSummary(frame) + $"; {DrawnFrames} of {frame} frames drawn (the others showed the same picture)");
            Console.Error.WriteLine(World.Timings.Summary());
        }
        Shutdown();
        return exit;
    }

    /// <summary>Frames drawn and shown; a frame whose picture equals the one on screen is not drawn again.</summary>
    public int DrawnFrames { get; private set; }

    private int _lastPicture, _sameFor;
    private bool _pictureKnown;

    /// <summary>
    /// Whether this frame would draw exactly what the window shows: every part could tell, and the
    /// fingerprint equals the last drawn one. Half a second at most goes by without a redraw, so a
    /// window the system spoilt is mended.
    /// </summary>
    private bool SamePicture()
    {
        var hash = new HashCode();
        hash.Add(Screen.Width);
        hash.Add(Screen.Height);
        bool known = true;
        foreach (var p in _parts)
        {
            bool told = false;
            try { told = p.Fingerprint(this, ref hash); }
            catch (Exception e) { Debug.LogError($"{p.GetType().Name} fingerprint failed: {e}"); }
            if (!told) { known = false; break; }
        }
        int picture = hash.ToHashCode();
        bool same = known && _pictureKnown && picture == _lastPicture && _sameFor < 30;
        _sameFor = same ? _sameFor + 1 : 0;
        _pictureKnown = known;
        _lastPicture = picture;
        return same;
    }

    private readonly Dictionary<string, double> _phaseSeconds = new();
    private readonly Dictionary<HostPart, int> _failures = new();

    private void Phase(string name, long startTicks)
    {
        if (!Options.Stats) return;
        _phaseSeconds[name] = _phaseSeconds.GetValueOrDefault(name) + (Stopwatch.GetTimestamp() - startTicks) / (double)Stopwatch.Frequency;
    }

    /// <summary>Mean milliseconds per frame of each phase (input, step, each part's drawing, swap), with --stats.</summary>
    public string PhaseSummary(int frames) => "stats phases: " + string.Join(", ",
        _phaseSeconds.Select(kv => string.Format(CultureInfo.InvariantCulture, "{0} {1:F2} ms", kv.Key, kv.Value / Math.Max(1, frames) * 1000.0)));

    private void Guard(HostPart part, Action<HostPart, WindowHost> call)
    {
        long t0 = Stopwatch.GetTimestamp();
        try { call(part, this); }
        catch (Exception e)
        {
            // a part that fails every frame would flood the log: the first few, then one in a thousand
            int n = _failures[part] = _failures.GetValueOrDefault(part) + 1;
            if (n <= 5 || n % 1000 == 0) Debug.LogError($"{part.GetType().Name} failed ({n}): {e}");
        }
        Phase(part.GetType().Name, t0);
    }

    /// <summary>The rate the window is held to (0 uncapped).</summary>
    public int FrameRate => _pacer.Rate;

    private void ApplyFrameRate()
    {
        // the display is asked again now and then: the window may move to another monitor
        if (++_refreshAge >= 60)
        {
            _refreshAge = 0;
            _refresh = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        }
        _pacer.Rate = FramePacer.Choose(Time.TargetFrameRate, _refresh, Options.Uncapped);
        if (Time.VSyncCount == _appliedVSync || Options.Uncapped) return;
        _appliedVSync = Time.VSyncCount;
        if (Time.VSyncCount > 0) RL.SetWindowState(ConfigFlags.VSyncHint);
        else RL.ClearWindowState(ConfigFlags.VSyncHint);
    }

    private void ApplyFullscreenRequest()
    {
        if (Screen.FullScreen != _fullscreenApplied) SetFullscreen(Screen.FullScreen);
    }

    private void SetFullscreen(bool on)
    {
        if (on == RL.IsWindowFullscreen())
        {
            _fullscreenApplied = on;
            Screen.FullScreen = on;
            return;
        }
        if (on)
        {
            int monitor = RL.GetCurrentMonitor();
            RL.SetWindowSize(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        }
        RL.ToggleFullscreen();
        if (!on) RL.SetWindowSize(Math.Max(64, Options.Width), Math.Max(64, Options.Height));
        _fullscreenApplied = on;
        Screen.FullScreen = on;
    }

    private void UpdateScreen()
    {
        Screen.Width = Math.Max(1, RL.GetScreenWidth());
        Screen.Height = Math.Max(1, RL.GetScreenHeight());
    }

    /// <summary>Saves what has been drawn this frame as a PNG (call between BeginDrawing and EndDrawing).</summary>
    public unsafe bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            ScreenshotColours = CountColours((byte*)image.Data, image.Width * image.Height);
            bool ok = RL.ExportImage(image, full);
            Console.WriteLine(ok
                ? $"screenshot: {full} ({image.Width}x{image.Height}, {ScreenshotColours} colours)"
                : $"screenshot failed: {full}");
            return ok;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private static unsafe int CountColours(byte* rgba, int pixels)
    {
        var seen = new HashSet<uint>();
        var p = (uint*)rgba;
        for (int i = 0; i < pixels && seen.Count < 65536; i++) seen.Add(p[i] | 0xFF000000u);
        return seen.Count;
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        // Ctrl+C closes like the window's close button, so the game still saves
        e.Cancel = true;
        _interrupted = true;
    }

    protected override void BeforeQuitNotice()
    {
        Console.CancelKeyPress -= OnCancel;
        World.Current = World;
    }

    /// <summary>After the quit notice (the game saves there): the window, audio and fonts.</summary>
    protected override void ReleaseParts()
    {
        for (int i = _parts.Count - 1; i >= 0; i--)
        {
            try { _parts[i].Dispose(); }
            catch (Exception e) { Debug.LogError($"{_parts[i].GetType().Name} clean-up failed: {e}"); }
        }
        _parts.Clear();
        Textures.Dispose();
        if (RL.IsWindowReady()) RL.CloseWindow();
        Shaper.Dispose();
        Fonts.Dispose();
    }
}
