/*
 * Checks the loading of the JSON content and the registration of the catalog component that
 * carries it. The constructor copies the shipped files into a temporary directory, where a test
 * can overwrite or delete one file and load the rest unchanged. A broken file must raise a
 * ContentException that names the file and the rule. The last test covers the static
 * Storage.instance: which catalog holds it and when it is cleared.
 */
using Ragline.Platform;
using Ragline.Progress;
using Ragline.Tests.Platform;

namespace Ragline.Tests.Progress;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because
/// Storage.instance and the log switches are static.
/// </summary>
[Collection(PersistenDataCollection.Name)]
public sealed class CatalogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test case and field initializers run before the constructor
    /// body, so each case gets its own directory before the copying starts.
    /// </summary>
    readonly string dir = TempStore.NewDir();

    public CatalogTests()
    {
        // a copy of the shipped content that each case may break one file of
        foreach (var f in Directory.GetFiles(ProgressContent.DefaultDirectory, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
    }

    public void Dispose()
    {
        // A file still in use must not turn a passed test into a failure, so an IOException during
        // clean-up is swallowed; other exceptions still surface.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_shipped_content_passes_its_checks()
    {
        var c = ProgressContent.Load();
        Assert.True(c.outfits.Count >= 6);
        // Ids must equal list positions, 0, 1, 2 and so on, so an id can serve as an index.
        Assert.Equal(Enumerable.Range(0, c.outfits.Count), c.outfits.Select(o => o.id));
        Assert.Equal(0, c.outfits[0].price);
        // Outfit 0 is skipped because it is the free default; the comparison below skips it for
        // the same reason.
        Assert.All(c.outfits.Skip(1), o => Assert.True(o.price > 0, o.name));
        // no outfit is better than another in both ways, so every purchase is a choice
        foreach (var a in c.outfits.Skip(1))
            Assert.DoesNotContain(c.outfits.Skip(1), b => b != a && b.hpModifier >= a.hpModifier && b.speedModifier >= a.speedModifier && b.price <= a.price);
        // Sorting makes the file's order irrelevant, while a missing or repeated type would still
        // make the sequences differ.
        Assert.Equal(Enum.GetValues<PowerUpType>(), c.powerUps.Select(p => p.type).Order());
        Assert.All(c.powerUps, p => Assert.True(p.price > 0 && p.desc.Length > 0));
        Assert.Equal(7, c.rewards.Length);
        Assert.InRange(c.missionSlots, 1, 7);
    }

    /// <summary>
    /// Each row holds the file to replace, its new text and a fragment the message must contain.
    /// Ids 0 and 2, for instance, leave a gap at 1. Outfit positions in messages count from 0 but
    /// rewards from 1, so -5 as the second entry is "reward 2". The power-up type "1" must be
    /// refused, although Enum.Parse would accept numeric text.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "outfits.json", """{"outfits":[{"id":0,"name":"A","hpModifier":0,"speedModifier":0,"price":0,"spriteName":"a"},{"id":2,"name":"B","hpModifier":0,"speedModifier":0,"price":5,"spriteName":"b"}]}""", "ordered by id from 0 without gaps" },
        { "outfits.json", """{"outfits":[{"id":0,"name":"A","hpModifier":0,"speedModifier":0,"price":30,"spriteName":"a"}]}""", "outfit 0 is the default" },
        { "outfits.json", """{"outfits":[]}""", "at least the default outfit" },
        { "outfits.json", """{"outfits":[{"id":0,"name":"A","hpModifier":-100,"speedModifier":0,"price":0,"spriteName":"a"}]}""", "above -100" },
        { "outfits.json", """{"outfits":[{"id":0,"name":"A","hpModifer":5,"hpModifier":0,"speedModifier":0,"price":0,"spriteName":"a"}]}""", "unknown field 'hpModifer'" },
        { "outfits.json", """{"outfits":[{"id":0,"name":"A","hpModifier":1.5,"speedModifier":0,"price":0,"spriteName":"a"}]}""", "'hpModifier' of the outfit at position 0 must be a whole number" },
        { "outfits.json", """{"outfits":[{"id":0,"name":"","hpModifier":0,"speedModifier":0,"price":0,"spriteName":"a"}]}""", "'name' of the outfit at position 0" },
        { "outfits.json", "{ not json", "is not valid JSON" },
        { "powerups.json", """{"powerUps":[{"type":"Heal","itemName":"H","price":1,"desc":"d","sprName":"s"},{"type":"Heal","itemName":"H","price":1,"desc":"d","sprName":"s"},{"type":"Freeze","itemName":"F","price":1,"desc":"d","sprName":"s"}]}""", "Heal appears twice" },
        { "powerups.json", """{"powerUps":[{"type":"Heal","itemName":"H","price":1,"desc":"d","sprName":"s"},{"type":"Freeze","itemName":"F","price":1,"desc":"d","sprName":"s"}]}""", "Immortal is missing" },
        { "powerups.json", """{"powerUps":[{"type":"1","itemName":"H","price":1,"desc":"d","sprName":"s"}]}""", "must be one of Heal, Immortal, Freeze" },
        { "rewards.json", """{"rewards":[]}""", "at least one day tile" },
        { "rewards.json", """{"rewards":[100,-5]}""", "reward 2 pays -5" },
        { "missions.json", """{"slots":8}""", "1 to 7" },
        { "weapons.json", """{"weapons":[{"id":1},{"id":1}]}""", "weapon id 1 appears twice" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_stops_the_load_naming_the_file_and_the_rule(string file, string json, string rule)
    {
        // Replaces one copy and leaves the other files valid, so the error can be pinned on this
        // file.
        File.WriteAllText(Path.Combine(dir, file), json);
        var e = Assert.Throws<ContentException>(() => ProgressContent.Load(dir));
        // The name is reported as content/ plus the file name, even though the load ran from a
        // temporary directory.
        Assert.Equal("content/" + file, e.File);
        Assert.StartsWith("content/" + file + ": ", e.Message);
        Assert.Contains(rule, e.Message);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        File.Delete(Path.Combine(dir, "rewards.json"));
        Assert.Equal("content/rewards.json", Assert.Throws<ContentException>(() => ProgressContent.Load(dir)).File);
        // weapons are optional until they ship; once present their entries are kept for the weapons code
        File.WriteAllText(Path.Combine(dir, "rewards.json"), """{"rewards":[1]}""");
        File.WriteAllText(Path.Combine(dir, "weapons.json"), """{"weapons":[{"id":3,"itemName":"Pistol"}]}""");
        // The weapon entry is read back as raw JSON, so its fields are looked up by name.
        Assert.Equal(3, ProgressContent.Load(dir).weaponEntries.Single().GetProperty("id").GetInt32());
    }

    [Fact]
    public void The_first_catalog_of_a_scene_stays_registered_and_a_second_removes_itself()
    {
        Log.Quiet = true;
        var content = ProgressContent.Load(dir);
        var scene = new SceneFixture();
        // Filled before it is attached, so the catalog already has its content when it registers.
        var first = scene.Scene.CreateNode("catalog").AddComponent(new Storage().Fill(content));
        Assert.Same(first, Storage.instance);
        var second = scene.Scene.CreateNode("catalog 2").AddComponent(new Storage());
        // No frame has run yet: the second catalog is destroyed within AddComponent itself.
        Assert.True(second.IsDestroyed);
        Assert.Same(first, Storage.instance);
        Assert.Equal(content.outfits.Count, Storage.instance!.outfits.Count);

        // a new scene's catalog takes over: the old scene is gone in a one-scene engine
        var next = new SceneFixture();
        var third = next.Scene.CreateNode("catalog").AddComponent(new Storage());
        Assert.Same(third, Storage.instance);
        // Destroying the node that holds the registered catalog must clear the static reference at
        // once, or later code would reach a dead component.
        next.Scene.DestroyImmediate(third.Node);
        Assert.Null(Storage.instance);
    }
}
