/*
 * Checks that building the game scene starts advertising and analytics, and that ScreenLayout
 * accepts the shipped file and refuses damaged ones by name. The layout tests write variants into
 * the fixture's temporary store and load them from there. Log capture is static and shared, so
 * tests clear it before use and Dispose resets it afterwards.
 */
using Ragline.Content;
using Ragline.Platform;
using Ragline.Platform.Services;
using Ragline.Progress;
using Ragline.Screens;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Screens;

[Collection(PersistenDataCollection.Name)]
public sealed class StartUpTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own fixture
    /// and Dispose ends it.
    /// </summary>
    readonly MenuFixture f = new();

    public void Dispose() { Log.Capture = false; Log.ClearCaptured(); f.Dispose(); }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_services_start_with_the_scene_and_missing_analytics_is_logged_as_an_error(bool missing, bool errorLine)
    {
        Log.Capture = true;
        Log.ClearCaptured();
        var analytics = new DesktopAnalytics(missing);
        // The missing flag goes both to the analytics object and to the services, and the two must
        // agree for the case to make sense. Music and fighters are switched off because the test
        // looks at neither.
        GameSceneBuilder.Build(f.Scene, f.Ui, new GameServices
        {
            Advertising = f.Ads, Analytics = analytics, AnalyticsDependenciesMissing = missing,
            Layout = ScreenLayout.Load(), ComposeMusic = false, StageFighters = false,
        });
        f.Frames(2);
        Assert.Equal(1, f.Ads.Initialized);
        // Analytics counts as initialized in both rows; missing dependencies add an error line but
        // do not stop the start.
        Assert.True(analytics.Initialized);
        Assert.Equal(errorLine, Log.Captured.Any(l => l.StartsWith("error: analytics", StringComparison.Ordinal)));
        Assert.Equal(0, f.Scene.ExceptionCount);
    }

    [Fact]
    public void A_broken_layout_file_is_refused_naming_the_field_and_a_good_one_is_read_as_written()
    {
        var path = Path.Combine(f.Store.Dir, "ui.json");
        File.WriteAllText(path, "{ \"languages\": [], \"menu\": { \"rows\": [[1]] } }");
        Assert.Contains("languages has 0 entries", Assert.Throws<ContentException>(() => ScreenLayout.Load(path)).Message);
        File.WriteAllText(path, "{ not json");
        Assert.Contains("is not valid JSON", Assert.Throws<ContentException>(() => ScreenLayout.Load(path)).Message);
        Assert.Equal("content/missing.json: is missing", Assert.Throws<ContentException>(() => ScreenLayout.Load(Path.Combine(f.Store.Dir, "missing.json"))).Message);
        // Edits the parsed shipped file instead of writing one by hand, so the other fields stay
        // valid and the unknown field is what gets refused.
        var shipped = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(ScreenLayout.DefaultPath))!;
        shipped["languages"] = new System.Text.Json.Nodes.JsonArray("A", "B", "C");
        shipped["unused"] = 1;
        File.WriteAllText(path, shipped.ToJsonString());
        Assert.Contains("unused is not a field", Assert.Throws<ContentException>(() => ScreenLayout.Load(path)).Message);
        // With the extra field removed the same file must load, which shows that the refusal came
        // from that field and not from the changed languages.
        shipped.AsObject().Remove("unused");
        File.WriteAllText(path, shipped.ToJsonString());
        Assert.Equal(new[] { "A", "B", "C" }, ScreenLayout.Load(path).languages);
    }

    [Fact]
    public void The_shipped_layout_file_reads_without_repairs()
    {
        Log.Capture = true;
        Log.ClearCaptured();
        var layout = ScreenLayout.Load();
        // Layout messages carry the "screens:" prefix, so finding none means the file loaded
        // without a complaint.
        Assert.DoesNotContain(Log.Captured, l => l.Contains("screens:", StringComparison.Ordinal));
        Assert.True(layout.languages.Length >= 3);
        Assert.Equal("bg_menu", layout.bgSprites[ScreenLayout.MenuBackgroundIndex]);
    }
}
