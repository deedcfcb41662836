/*
 * Runs the store benchmark once in a scratch directory and checks its JSON report, its allocation
 * count and its cleanup. A TempStore stands as the game's store meanwhile, so the test can tell
 * whether RunBench put PersistenData back and kept its own keys out.
 */
using System.Text.Json;
using Ragline.Progress;

namespace Ragline.Tests.Progress;

[Collection(PersistenDataCollection.Name)]
public sealed class StoreBenchTests
{
    [Fact]
    public void The_bench_prints_one_json_line_and_leaves_no_file_behind()
    {
        using var save = new TempStore();
        string dir = TempStore.NewDir();
        try
        {
            // A known value to look for afterwards: had the bench written to this store or left
            // another one current, the check on Coin could fail.
            PersistenData.Coin = 1234;
            var output = new StringWriter();
            Assert.Equal(0, StoreTools.RunBench(dir, output));
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var json = JsonDocument.Parse(Assert.Single(lines)).RootElement;
            foreach (var field in new[] { "writesPerSecond", "writeMsP50", "writeMsP99", "readsPerSecond" })
                Assert.True(json.GetProperty(field).GetDouble() > 0, field);
            Assert.True(json.GetProperty("writeMsP50").GetDouble() <= json.GetProperty("writeMsP99").GetDouble());
            // the per-frame path must not allocate, whatever the machine's speed
            Assert.Equal(0, json.GetProperty("allocatedBytesPerOp").GetDouble());
            // RunBench must delete what it created but keep the directory itself, which belongs to
            // the caller.
            Assert.Empty(Directory.GetFileSystemEntries(dir));
            // the game's own store is back in place and untouched
            Assert.Same(save.Store, PersistenData.Current);
            Assert.Equal(1234, PersistenData.Coin);
            Assert.DoesNotContain(save.Store.Keys(), k => k.StartsWith("DailyMission", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
