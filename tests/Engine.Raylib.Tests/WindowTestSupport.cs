using System.Diagnostics;

namespace Engine.Raylib.Tests;

/// <summary>
/// A display for window tests: the session's own when DISPLAY is set, else a private Xvfb started
/// once for the test run (and stopped when it ends). Without either the window tests are skipped.
/// </summary>
public static class WindowDisplay
{
    private static readonly Lazy<string?> Display_ = new(Start);

    public static string? Display => Display_.Value;

    public static string? SkipReason => Display is null
        ? "window tests skipped: no DISPLAY and no Xvfb on PATH (install it: apt-get install -y xvfb)"
        : null;

    private static string? Start()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing)) return existing;
        // an X server resets whenever its last client leaves and refuses connections while it does;
        // these tests open and close windows one after another, so this one never resets
        for (int attempt = 0; attempt < 3; attempt++)
            if (StartXvfb("-noreset") is string display) return display;
        return null;
    }

    public static bool HaveXvfb => FindOnPath("Xvfb") is not null;

    /// <summary>
    /// Starts a private Xvfb with extra arguments and returns its display, or none. The server picks a
    /// free display itself, so test runs started at the same time cannot end up sharing one; a watchdog
    /// shell stops it when this test process goes, however it ends.
    /// </summary>
    public static string? StartXvfb(string extraArgs)
    {
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null) return null;
        var script = $"\"{xvfb}\" -displayfd 1 -screen 0 1280x720x24 -nolisten tcp {extraArgs} 2>/dev/null & x=$!; " +
                     $"while kill -0 {Environment.ProcessId} 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 1; done; kill $x 2>/dev/null";
        var psi = new ProcessStartInfo("/bin/sh") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        var p = Process.Start(psi);
        if (p is null) return null;
        p.BeginErrorReadLine();
        // the server writes its display number once it takes connections
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(60)) && int.TryParse(line.Result, out int n)) return $":{n}";
        try { p.Kill(true); } catch (InvalidOperationException) { }
        return null;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>Runs the game (built next to the tests) with the display set; returns exit code and output.</summary>
    public static (int Code, string Out, string Err) RunGame(params string[] args) => RunGameOn(Display!, args);

    public static (int Code, string Out, string Err) RunGameOn(string? display, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "house-escape.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            throw new TimeoutException("the game did not exit: " + string.Join(' ', args));
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A test that needs a window; skipped with the reason when there is no display to be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowDisplay.SkipReason is string reason) Skip = reason;
    }
}

/// <summary>A test that starts its own Xvfb; skipped with the reason when there is none on PATH.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!WindowDisplay.HaveXvfb) Skip = "skipped: no Xvfb on PATH (install it: apt-get install -y xvfb)";
    }
}
