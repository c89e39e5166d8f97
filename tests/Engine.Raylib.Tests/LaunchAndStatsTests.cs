/*
 * Covers how the desktop program starts, reports and stops. Parser and statistics tests call their
 * classes directly, the refused data folder goes through Program.Main in this process, and the
 * signal tests start the built program with dotnet because they need a process to kill. Tests that
 * change process-wide state, such as the error stream, the culture or the game's static language
 * fields, put it back in a finally block, since later tests share it.
 */
using Game;
using Game.Desktop;

namespace Engine.Raylib.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void Every_flag_is_read()
    {
        var o = LaunchOptions.Parse(["--data", "/tmp/d", "--scene", "Demo", "--language", "arabic", "--mobile", "--width", "800",
            "--height", "600", "--fullscreen", "--screenshot", "shot.png", "--frames", "30", "--stats", "--uncapped"]);
        Assert.Empty(o.Errors);
        Assert.True(o.Uncapped);
        // The language is matched without regard to case and stored in its proper spelling:
        // "arabic" comes out as "Arabic".
        Assert.Equal(("/tmp/d", "Demo", "Arabic"), (o.DataFolder, o.Scene, o.Language));
        Assert.True(o.Mobile && o.Fullscreen && o.Stats && !o.Headless);
        // The explicit 30 wins over the 60 frames that a screenshot run gets by default.
        Assert.Equal((800, 600, 30), (o.Width, o.Height, o.FramesOrDefault));
        Assert.Equal("shot.png", o.Screenshot);
    }

    /// <summary>
    /// A flag that follows --data is not swallowed as its value, so "--data --headless" reports a
    /// missing value, while an empty or blank value gets the separate folder message.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown flag")]
    [InlineData(new[] { "--width", "0" }, "positive whole number")]
    [InlineData(new[] { "--width", "-5" }, "positive whole number")]
    [InlineData(new[] { "--frames", "1e3" }, "positive whole number")]
    [InlineData(new[] { "--scene" }, "needs a value")]
    [InlineData(new[] { "--data", "--headless" }, "needs a value")]
    [InlineData(new[] { "--data", "" }, "needs a folder")]
    [InlineData(new[] { "--data", "  " }, "needs a folder")]
    [InlineData(new[] { "--language", "Klingon" }, "unknown language")]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "needs the window")]
    [InlineData(new[] { "--headless", "--stats" }, "needs the window")]
    [InlineData(new[] { "--at", "0" }, "positive number of seconds")]
    [InlineData(new[] { "--at", "-2" }, "positive number of seconds")]
    [InlineData(new[] { "--at", "soon" }, "positive number of seconds")]
    [InlineData(new[] { "--at", "5", "--frames", "60" }, "give one")]
    public void Bad_command_lines_are_refused_with_a_reason(string[] args, string reason)
    {
        var o = LaunchOptions.Parse(args);
        // Looks for the reason among the errors, so a case still passes if the parser reports
        // something else besides.
        Assert.Contains(o.Errors, e => e.Contains(reason, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(new[] { "--headless" }, 120)]
    [InlineData(new[] { "--screenshot", "a.png" }, 60)]
    [InlineData(new string[0], 0)]
    [InlineData(new[] { "--headless", "--frames", "7" }, 7)]
    public void Frame_count_defaults_depend_on_the_mode(string[] args, int frames)
    {
        // Zero is the result for a plain window run, which has no frame count of its own.
        Assert.Equal(frames, LaunchOptions.Parse(args).FramesOrDefault);
    }

    [Theory]
    [InlineData(new[] { "--at", "6" }, 6.0)]
    [InlineData(new[] { "--screenshot", "a.png", "--at", "2.5" }, 2.5)]
    [InlineData(new[] { "--headless", "--at", "0.25" }, 0.25)]
    public void At_gives_game_seconds_and_replaces_the_frame_count(string[] args, double seconds)
    {
        var o = LaunchOptions.Parse(args);
        Assert.Empty(o.Errors);
        Assert.Equal(seconds, o.At);
        // Zero holds even beside --headless or --screenshot, whose defaults of 120 and 60 would
        // otherwise compete with the time given.
        Assert.Equal(0, o.FramesOrDefault);
        Assert.Contains("--at SECONDS", LaunchOptions.HelpText);
    }

    [Fact]
    public void Help_names_every_flag_the_parser_knows()
    {
        foreach (var flag in new[] { "--headless", "--data", "--scene", "--language", "--mobile", "--width", "--height",
                     "--fullscreen", "--screenshot", "--frames", "--stats", "--uncapped", "--help" })
        {
            Assert.Contains(flag, LaunchOptions.HelpText);
            // Each flag gets the kind of value it accepts, since a bare "--width" or a word after
            // it would be an error of the value and not of the flag.
            var o = LaunchOptions.Parse(flag is "--data" or "--scene" or "--screenshot" ? [flag, "x"]
                : flag is "--width" or "--height" or "--frames" ? [flag, "5"] : flag == "--language" ? [flag, "German"] : [flag]);
            Assert.Empty(o.Errors);
        }
    }
}

public class FrameStatsTests
{
    [Fact]
    public void Reports_once_per_second_of_wall_time_with_that_second_s_figures()
    {
        var lines = new List<string>();
        var s = new FrameStats { Report = lines.Add };
        double now = 0;
        // Time is passed in, so the test needs no real waiting: 100 x 0.01 s fills the first
        // second and 20 x 0.05 s the second.
        for (int i = 0; i < 100; i++) { now += 0.01; s.Add(0.01, now); }   // one second at 100 fps
        for (int i = 0; i < 20; i++) { now += 0.05; s.Add(0.05, now); }    // one second at 20 fps
        Assert.Equal(2, lines.Count);
        Assert.StartsWith("stats: 100.0 fps, mean 10.00 ms, worst 10.00 ms", lines[0]);
        Assert.StartsWith("stats: 20.0 fps, mean 50.00 ms, worst 50.00 ms", lines[1]);
        Assert.Equal(120, s.Frames);
        // The properties cover the whole run, unlike the report lines: 120 frames in 2 seconds
        // give 60 fps.
        Assert.Equal(60.0, s.Fps, 3);
        Assert.Equal(50.0, s.WorstMs, 6);
        Assert.Equal(50.0, s.PercentileMs(99), 6);
        // 100 of the 120 frames took 10 ms, so the median lies among them, while the 99th
        // percentile falls among the 20 slow ones.
        Assert.Equal(10.0, s.PercentileMs(50), 6);
    }

    [Fact]
    public void Summary_is_culture_invariant()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so formatting by the current culture would give
            // "12,50" and fail.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            var s = new FrameStats();
            s.Add(0.0125, 0.0125);
            Assert.Contains("mean 12.50 ms", s.Summary());
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }
}

public class DataFolderStartTests
{
    [Theory]
    [InlineData("", false)]
    [InlineData("sub", false)]
    [InlineData("", true)]
    [InlineData("sub", true)]
    public void A_data_folder_that_is_a_file_or_lies_under_one_is_refused_in_one_line(string below, bool window)
    {
        var file = Path.Combine(Path.GetTempPath(), "he-datafile-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "not a folder");
        var saved = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try
        {
            // An empty case uses the file itself as the folder; "sub" asks for a folder beneath a
            // file, which cannot be created.
            var data = below == "" ? file : Path.Combine(file, below);
            string[] args = window ? ["--data", data, "--frames", "1"] : ["--headless", "--data", data, "--frames", "1"];
            // Main runs in this process, which is why the redirected Console.Error catches its
            // message.
            Assert.Equal(2, Program.Main(args));
            var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.StartsWith("cannot use the data folder " + data, lines[0]);
        }
        finally
        {
            Console.SetError(saved);
            File.Delete(file);
        }
    }
}

public class DataFolderLinkTests
{
    [Fact]
    public void A_data_folder_that_is_a_dangling_link_is_named_as_such()
    {
        if (OperatingSystem.IsWindows()) return;
        var link = Path.Combine(Path.GetTempPath(), "he-datalink-" + Guid.NewGuid().ToString("N"));
        // The target is never created, so the link dangles from the start.
        var target = link + "-gone";
        File.CreateSymbolicLink(link, target);
        try
        {
            Assert.Equal($"it is a link to {target}, which does not exist", DataFolder.Problem(link));
            // Asking about the problem must not create the missing folder as a side effect.
            Assert.False(Directory.Exists(target));
        }
        finally
        {
            File.Delete(link);
        }
    }
}

public class SignalTests
{
    [Fact]
    public void SIGTERM_ends_a_run_through_the_quit_notice_so_the_game_saves()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(Path.GetTempPath(), "he-sigterm-" + Guid.NewGuid().ToString("N"));
        var dll = Path.Combine(AppContext.BaseDirectory, "house-escape.dll");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            ArgumentList = { dll, "--headless", "--data", data, "--frames", "100000000" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = System.Diagnostics.Process.Start(psi)!;
        try
        {
            // the log file appears once the host is up; the first scene starts a frame later
            var until = DateTime.UtcNow.AddSeconds(30);
            while (!File.Exists(Path.Combine(data, "log.txt")) && DateTime.UtcNow < until && !p.HasExited) Thread.Sleep(50);
            // Gives the first scene time to start after the log appears. The two checks that
            // follow make sure the run is still going and has not saved yet, so a save found later
            // comes from the quit.
            Thread.Sleep(1000);
            Assert.False(p.HasExited);
            Assert.False(File.Exists(Path.Combine(data, "save.dat")));
            // Signal 15 is SIGTERM; kill returns 0 when the signal was sent, not when the process
            // has ended.
            Assert.Equal(0, Kill(p.Id, 15));
            Assert.True(p.WaitForExit(30_000));
            Assert.Equal(0, p.ExitCode);
            Assert.Contains("reached scene", p.StandardOutput.ReadToEnd());
            Assert.True(File.Exists(Path.Combine(data, "save.dat")));
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_second_SIGTERM_ends_a_run_that_is_stuck_before_its_frame_loop()
    {
        if (!OperatingSystem.IsLinux()) return;
        var data = Path.Combine(Path.GetTempPath(), "he-sigterm-stuck-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // a settings file that is a pipe with no writer: reading it blocks the start for good
        Assert.Equal(0, MakeFifo(Path.Combine(data, "settings.json"), Convert.ToInt32("600", 8)));
        var dll = Path.Combine(AppContext.BaseDirectory, "house-escape.dll");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            ArgumentList = { dll, "--headless", "--data", data, "--frames", "10" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = System.Diagnostics.Process.Start(psi)!;
        try
        {
            var until = DateTime.UtcNow.AddSeconds(30);
            while (!File.Exists(Path.Combine(data, "log.txt")) && DateTime.UtcNow < until && !p.HasExited) Thread.Sleep(50);
            Thread.Sleep(500);
            Assert.False(p.HasExited);
            Assert.Equal(0, Kill(p.Id, 15));
            // The first signal only asks for a quit, and a start blocked on the pipe cannot act on
            // it, so the process must still be alive after a second.
            Assert.False(p.WaitForExit(1000));
            Assert.Equal(0, Kill(p.Id, 15));
            // No exit code or save is checked here: the second signal only has to end the process.
            Assert.True(p.WaitForExit(10_000));
        }
        finally
        {
            if (!p.HasExited) p.Kill();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, int mode);
}

public class LanguageFlagTests
{
    [Theory]
    [InlineData("ChineseSimplified", "Chinese")]
    [InlineData("ChineseTraditional", "Chinese")]
    [InlineData("Chinese", "Chinese")]
    [InlineData("Japanese", "Japanese")]
    [InlineData("English", "English")]
    public void The_language_flag_stands_in_for_the_system_language_and_is_normalised_like_it(string flag, string built)
    {
        GameTestState.ResetAll();
        Application.ResetForTests();
        try
        {
            Kivamet._Language = "English";
            KivametTranslateConts._TranslateTexLoad();
            // Text 14 in English serves as the reference that shows later whether another table
            // was really loaded.
            string english = KivametTranslateConts.Get(14);
            // Clears the pick used for the reference, so that the flag decides the language from
            // here on.
            Kivamet._Language = "";

            LaunchFlags.LanguageFlag = flag;
            LaunchFlags.ApplyToGame();
            Assert.Equal("", Kivamet._Language); // no pick made: the languages window can still change it
            Translate._TranslateLoad();
            KivametTranslateConts._TranslateTexLoad();
            // Both text tables must settle on the same name: "ChineseSimplified" and
            // "ChineseTraditional" each end up as "Chinese".
            Assert.Equal((built, built), (Translate._Language, KivametTranslateConts._Language));
            // Works in both directions: English must give the reference text again, and any other
            // language must differ from it.
            Assert.Equal(built == "English", KivametTranslateConts.Get(14) == english);
        }
        finally
        {
            // These are static fields, so a value left here would carry over into the tests that
            // run afterwards.
            LaunchFlags.LanguageFlag = null;
            LaunchFlags.DeviceKind = "desktop";
            GameTestState.ResetAll();
            Application.ResetForTests();
        }
    }
}
