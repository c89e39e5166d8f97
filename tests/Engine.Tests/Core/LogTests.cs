/*
 * Points the log at a device that refuses writes and checks that file logging switches itself off
 * once, with a single notice on stderr, while messages still reach the in-memory log.
 */
using Engine;

namespace Engine.Tests;

public class LogTests : EngineTest
{
    [Fact]
    public void A_log_file_on_a_full_disk_stops_with_one_line_on_stderr_and_logging_goes_on()
    {
        if (!File.Exists("/dev/full")) return; // Linux only: a device that refuses every write with ENOSPC
        var saved = Console.Error;
        var err = new StringWriter();
        Console.SetError(err);
        try
        {
            Debug.OpenFile("/dev/full");
            Assert.True(Debug.WritingToFile);
            for (int i = 0; i < 3; i++) Debug.LogWarning($"line {i}");
            Assert.False(Debug.WritingToFile);
            Assert.True(Debug.Contains("line 2"));
            Assert.Single(err.ToString().Split('\n'), l => l.Contains("log file stopped", StringComparison.Ordinal));
            Debug.CloseFile();
        }
        finally
        {
            // Repeats the close so that a failed assertion cannot leave the file open for later
            // tests.
            Debug.CloseFile();
            Console.SetError(saved);
        }
    }
}
