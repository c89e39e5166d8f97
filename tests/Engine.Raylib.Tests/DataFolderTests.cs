/*
 * Runs the game headless as a separate process on a temporary folder and judges it by exit code,
 * error output and the save file. Both cases expect the game to keep running without saving and to
 * explain that in a single line.
 */
namespace Engine.Raylib.Tests;

/// <summary>The game as an operator starts it, twice on one folder or with a broken settings file.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "he-folder-tests", Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private (int Code, string Err) RunHeadless()
    {
        // A run of 400 frames on this test's own folder; standard output is dropped because the
        // tests judge only the exit code and the error lines.
        var (code, _, err) = WindowDisplay.RunGameOn(null, "--headless", "--frames", "400", "--data", _dir);
        return (code, err);
    }

    private static string[] Lines(string err) => err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void A_second_instance_says_so_in_one_line_and_writes_nothing()
    {
        // This run has to come first: it creates both the save to compare with and the lock file,
        // which FileMode.Open below expects to exist.
        var first = RunHeadless();
        Assert.Equal(0, first.Code);
        var save = Path.Combine(_dir, "save.dat");
        var before = File.ReadAllBytes(save);

        // this test process holds the folder as a running game would
        using (new FileStream(Path.Combine(_dir, DataFolderLock.FileName), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            var (code, err) = RunHeadless();
            Assert.Equal(0, code);
            // Single fails on no line as well as on two, so the notice must be the only error
            // output.
            var line = Assert.Single(Lines(err));
            Assert.Contains("is in use by another game process; saving is off for this run", line);
        }
        Assert.Equal(before, File.ReadAllBytes(save));
    }

    [Fact]
    public void An_unreadable_settings_file_is_one_line_and_no_store_is_made()
    {
        // The trailing comma before the closing brace makes this invalid as strict JSON.
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{\"storePassword\":\"operator secret\",}");
        var (code, err) = RunHeadless();
        Assert.Equal(0, code);
        var line = Assert.Single(Lines(err));
        Assert.Contains("settings file", line);
        Assert.Contains("saving is off for this run", line);
        Assert.False(File.Exists(Path.Combine(_dir, "save.dat")));
    }
}
