/*
 * Launches with a --data-dir that is a device, a file or a path beneath a file, and expects a
 * StartupException that carries exit code 2 and explains the obstacle.
 */
using Ragline.Hosting;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Hosting;

[Collection(PersistenDataCollection.Name)]
public sealed class DataDirTests
{
    /// <summary>
    /// The path is a function because two rows must first write a file into the temporary folder,
    /// which exists only once the test runs.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Unusable => new()
    {
        { "a device", _ => "/dev/null", "/dev/null is a file, not a folder" },
        { "a file", tmp => { var f = Path.Combine(tmp, "save.txt"); File.WriteAllText(f, "x"); return f; }, "save.txt is a file, not a folder" },
        { "a folder under a file", tmp => { var f = Path.Combine(tmp, "save.txt"); File.WriteAllText(f, "x"); return Path.Combine(f, "inside"); }, "cannot be made into a folder" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_data_dir_that_cannot_be_a_folder_stops_with_a_message_and_exit_2(string what, Func<string, string> make, string message)
    {
        var tmp = TempStore.NewDir();
        try
        {
            var dir = make(tmp);
            var stop = Assert.Throws<StartupException>(() => Launcher.Run(Cli.Parse(new[] { "--headless", "--frames", "1", "--data-dir", dir }).Options!));
            // Assert.True is used for its message argument, so a failure names the row.
            Assert.True(stop.ExitCode == 2, what);
            Assert.StartsWith("--data-dir: ", stop.Message);
            Assert.Contains(message, stop.Message);
        }
        finally { Directory.Delete(tmp, recursive: true); }
    }
}
