/*
 * Checks that logging survives a log file that cannot be opened or written. Each case sabotages
 * the path ragline.log in a fresh folder, opens the log there, writes two lines and then looks at
 * the recorded problem, the captured lines and the stderr text. Log is static state, so the test
 * sets its switches up front and puts the redirection and capture back in the finally block.
 */
using Ragline.Platform;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Platform;

[Collection(PersistenDataCollection.Name)]
public sealed class LogTests
{
    public static TheoryData<string, Action<string>, string> BrokenLogFiles => new()
    {
        // /dev/full takes the open and refuses every write with "no space left", as a full disk does
        { "a full disk", log => File.CreateSymbolicLink(log, "/dev/full"), "cannot write ragline.log" },
        { "a folder in its place", log => Directory.CreateDirectory(log), "cannot open ragline.log" },
    };

    [Theory]
    [MemberData(nameof(BrokenLogFiles))]
    public void A_log_file_that_fails_never_throws_and_the_lines_go_on_to_stderr(string what, Action<string> breakIt, string problem)
    {
        var dir = TempStore.NewDir();
        var stderr = new StringWriter();
        Log.Quiet = true;
        Log.Capture = true;
        Log.ClearCaptured();
        try
        {
            // The obstacle has to be in place before OpenFile, because that call is what meets it.
            // A folder fails at the open, while the link to /dev/full opens and fails only once
            // data is written.
            breakIt(Path.Combine(dir, "ragline.log"));
            Log.StderrOverride = stderr;
            Log.OpenFile(dir);
            Log.Error("store: writing UserCoin failed again: disk I/O error (10); this value is lost");
            Log.Info("results: level 2 won");
            Assert.NotNull(Log.FileProblem);
            Assert.Contains(problem, Log.FileProblem);
            Assert.Equal(new[] { "error: store: writing UserCoin failed again: disk I/O error (10); this value is lost", "results: level 2 won" }, Log.Captured);
            Log.CloseFile();
            var said = stderr.ToString();
            Assert.True(said.Contains(problem) && said.Contains("results: level 2 won"), what);
        }
        finally
        {
            // Runs after a failed assertion too, so later tests do not write into this
            // StringWriter or go on capturing. The file is closed before its folder is deleted.
            Log.StderrOverride = null;
            Log.CloseFile();
            Log.Capture = false;
            Directory.Delete(dir, recursive: true);
        }
    }
}
