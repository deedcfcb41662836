using System.Text.Json;
using Ragline.Hosting;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Hosting;

/// <summary>The load runners end in one JSON line carrying their figures.</summary>
[Collection(PersistenDataCollection.Name)]
public sealed class LoadRunTests : IDisposable
{
    readonly TempStore store = new();

    public void Dispose() => store.Dispose();

    [Fact]
    public void A_short_fuzz_run_counts_its_faults_and_screens()
    {
        var output = new StringWriter();
        Assert.Equal(0, Fuzz.Run(new RunOptions { Headless = true, Seed = 5 }, 20, store.Dir, output));
        var last = output.ToString().Trim().Split('\n')[^1];
        using var doc = JsonDocument.Parse(last);
        var r = doc.RootElement;
        Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
        Assert.False(r.GetProperty("nan").GetBoolean());
        Assert.False(r.GetProperty("coinsNegative").GetBoolean());
        Assert.Equal(1200, r.GetProperty("frames").GetInt32());
        // a fresh save opens on the daily reward; twenty seconds of clicking get past it
        Assert.Contains("reward", r.GetProperty("screens").GetString()!.Split(','));
        Assert.True(r.GetProperty("screensVisited").GetInt32() >= 2);
    }
}
