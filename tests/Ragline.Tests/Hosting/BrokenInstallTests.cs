/*
 * Damages one value in a copied content folder, starts the game on that copy for one headless
 * frame, and checks the exit code, the message and the save. In the table test,
 * CopyOfShippedContent and Break prepare the folder, MakeSave writes a save and returns its
 * fingerprint, and Program.Run gets both folders. Two other tests guard the ground the table
 * stands on: the shipped files pass their checks, and an undamaged copy runs to exit 0. The shared
 * collection keeps these tests from running in parallel with others that carry the same collection
 * name.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Ragline.Content;
using Ragline.Hosting;
using Ragline.Platform;
using Ragline.Platform.Store;
using Ragline.Progress;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Hosting;

/// <summary>A shipped content file that breaks a rule is a broken install: exit 3, a message naming the file, the field and the rule, the save as it was.</summary>
[Collection(PersistenDataCollection.Name)]
public sealed class BrokenInstallTests
{
    [Fact]
    public void Every_shipped_file_passes_its_checks_and_every_file_that_ships_is_checked()
    {
        // The result is not looked at, so a broken rule can fail this test only by throwing.
        ShippedContent.Check(ContentFile.DefaultDirectory);
        var shipped = Directory.GetFiles(ContentFile.DefaultDirectory, "*.json").Select(f => "content/" + Path.GetFileName(f)).Order(StringComparer.Ordinal);
        // Both lists are sorted the same way because a directory listing promises no order.
        // Equality works in both directions: a new JSON file that nobody listed fails, and so does
        // a listed name whose file is gone.
        Assert.Equal(shipped, ShippedContent.Files.Order(StringComparer.Ordinal));
    }

    /// <summary>Each row breaks one value of a copy of the shipped files: the path into the file, then the JSON put there ("-" takes the field out).</summary>
    [Theory]
    // content/ui.json: negatives crashed start-up, 1e30 left a menu with no buttons, a null fell back silently
    [InlineData("ui.json", "menu.playSize[0]", "-420", "menu.playSize[0]", "is -420; it must be 1 to 2560")]
    [InlineData("ui.json", "reward.tileSize[1]", "-1", "reward.tileSize[1]", "is -1; it must be 1 to 2560")]
    [InlineData("ui.json", "menu.play[1]", "1e30", "menu.play[1]", "is 1e30; it must be -1280 to 2560")]
    [InlineData("ui.json", "menu.rows[2][0]", "1e39", "menu.rows[2][0]", "is 1e39; it must be a finite number")]
    [InlineData("ui.json", "options.entranceSeconds", "null", "options.entranceSeconds", "is null; it must be given a value")]
    [InlineData("ui.json", "menu.buttonFadeSeconds", "-0.5", "menu.buttonFadeSeconds", "is -0.5; it must be 0 to 10")]
    [InlineData("ui.json", "languages", "-", "languages", "is missing; the file must give it")]
    [InlineData("ui.json", "menu.rows", "[[290, 432], [290, 508], [290, 584]]", "menu.rows", "has 3 entries; it must have 4")]
    [InlineData("ui.json", "bgSprites[5]", "null", "bgSprites[5]", "is null; every entry must be given")]
    // a null in match, shop, versus or accessibility settings fell back silently
    [InlineData("match.json", "cameraY", "null", "cameraY", "is null; it must be given a value")]
    [InlineData("match.json", "reDropTime", "1e39", "reDropTime", "is 1e39; it must be a finite number")]
    [InlineData("match.json", "playerColors[2]", "\"blue\"", "playerColors[2]", "is \"blue\"; it must be a colour RRGGBB")]
    [InlineData("match.json", "camraY", "3", "camraY", "is not a field the game reads")]
    [InlineData("shop.json", "cardSize", "null", "cardSize", "is null; it must be given a value")]
    [InlineData("shop.json", "listView[2]", "-764", "listView", "its width and height must be 1 or more")]
    [InlineData("versus.json", "seatNames[1]", "null", "seatNames[1]", "is null; every entry must be given")]
    [InlineData("versus.json", "roundChoices", "[]", "roundChoices", "has 0 entries; it must have at least 1")]
    [InlineData("versus.json", "settleSeconds", "\"0.3\"", "settleSeconds", "is \"0.3\"; it must be a number")]
    [InlineData("accessibility.json", "largeTextScale", "null", "largeTextScale", "is null; it must be given a value")]
    [InlineData("accessibility.json", "shakeSteps[0]", "-1", "shakeSteps[0]", "is -1; it must be 0 to 1")]
    [InlineData("difficulty.json", "Hard.aimLead", "null", "Hard.aimLead", "is null; it must be given a value")]
    [InlineData("difficulty.json", "Easy", "-", "Easy", "is missing; the file must give it")]
    [InlineData("outfits.json", "outfits[1].price", "-5", "outfit 1", "has a negative price (-5)")]
    [InlineData("arenas.json", "arenas[0].spawns", "[]", "arena 0", "needs at least 4 spawn points")]
    [InlineData("arenas.json", "arenas[1].slabs[0]", "null", "arenas[1].slabs[0]", "is null; every entry must be given")]
    [InlineData("stickman.json", "massScale", "null", "massScale", "is null; it must be given a value")]
    [InlineData("stickman.json", "parts[0].mass", "0", "parts 'Head' mass", "must be above 0")]
    [InlineData("weapons.json", "weapons[0].projectile.speed", "500", "weapon 0", "projectile speed must be in (0, 120]")]
    [InlineData("rewards.json", "", "-", "", "is missing")]
    // values the code used to supply when a shipped file left them out
    [InlineData("arenas.json", "arenas[0].slabs[0].friction", "-", "arenas[0].slabs[0].friction", "is missing; the file must give it")]
    [InlineData("arenas.json", "arenas[2].killY", "-", "arenas[2].killY", "is missing; the file must give it")]
    [InlineData("arenas.json", "arenas[4].hazards[0].dir", "-", "arenas[4].hazards[0].dir", "is missing; a turret must give it")]
    [InlineData("arenas.json", "moods[2]", "-", "moods", "it must have one per arena group, 3")]
    [InlineData("stickman.json", "parts[1].friction", "-", "parts[1].friction", "is missing; the file must give it")]
    [InlineData("stickman.json", "effects.jump.speedJitter", "-", "effects.jump.speedJitter", "is missing; the file must give it")]
    [InlineData("weapons.json", "weapons[0].muzzleFlash", "null", "weapons[0].muzzleFlash", "is null; it must be given a value")]
    [InlineData("weapons.json", "weapons[1].projectile.hit", "-", "weapon 1", "a bullet needs its hit effect")]
    [InlineData("weapons.json", "crate.explosion.particle.damping", "-", "crate.explosion.particle.damping", "is missing; the file must give it")]
    public void A_broken_shipped_file_stops_the_game_with_exit_3_naming_file_field_and_rule(string file, string path, string json, string field, string rule)
    {
        // The damage goes into a copy because other tests read the shipped folder itself.
        var content = CopyOfShippedContent();
        Break(Path.Combine(content, file), path, json);
        var data = TempStore.NewDir();
        // The save has to exist before the run; the string kept here is what the folder is
        // compared with afterwards.
        string save = MakeSave(data);
        var error = new StringWriter();

        int code = Program.Run(new[] { "--headless", "--frames", "1", "--data-dir", data }, error, content);

        Assert.Equal(StartupException.BrokenInstall, code);
        string message = error.ToString();
        // The message must say "content/" plus the file name even though the run read its content
        // from a temporary folder, so the check is on the shipped name and not on the real path.
        Assert.StartsWith("ragline: broken install: content/" + file + ":", message);
        Assert.Contains(field, message);
        Assert.Contains(rule, message);
        // The fingerprint joins the name and hash of each file whose name starts with the store's
        // file name, in ordinal order. A save file that was changed, added or removed during the
        // failed start therefore alters the string, while a log written beside it does not.
        Assert.Equal(save, Fingerprint(data));
        Directory.Delete(content, true);
        Directory.Delete(data, true);
    }

    /// <summary>
    /// The control for the table: the same copying with no damage must end in exit 0 and write
    /// nothing to the error writer. Without it, a fault in the copying could be mistaken for the
    /// effect of a broken value.
    /// </summary>
    [Fact]
    public void The_copy_the_table_breaks_runs_when_left_whole()
    {
        var content = CopyOfShippedContent();
        var error = new StringWriter();
        Assert.Equal(0, Program.Run(new[] { "--headless", "--frames", "1" }, error, content));
        Assert.Equal("", error.ToString());
        Directory.Delete(content, true);
    }

    /// <summary>
    /// Takes the same top-level *.json files that the first test lists, into a new folder which the
    /// caller has to delete.
    /// </summary>
    static string CopyOfShippedContent()
    {
        var dir = TempStore.NewDir();
        foreach (var f in Directory.GetFiles(ContentFile.DefaultDirectory, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        return dir;
    }

    /// <summary>Puts the JSON at a path like "menu.rows[2][0]" ("-" removes it; an empty path removes the file).</summary>
    static void Break(string file, string path, string json)
    {
        if (path.Length == 0) { File.Delete(file); return; }
        // The parser rejects comments by default, so they are skipped here; they are also gone
        // from the file that is written back.
        var root = JsonNode.Parse(File.ReadAllText(file), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // Brackets become dots, so "menu.rows[2][0]" turns into "menu.rows.2.0" and splits into
        // menu, rows, 2 and 0. A step that parses as a whole number is taken as an array index, so
        // a field with an all-digit name could not be reached.
        var steps = path.Replace("]", "").Replace("[", ".").Split('.');
        JsonNode parent = root;
        // Stops one step early, because removing or replacing a value is done through its
        // container. For "menu.rows[2][0]" the parent ends as the third row and the last step is
        // 0.
        for (int i = 0; i < steps.Length - 1; i++) parent = int.TryParse(steps[i], out int n) ? parent[n]! : parent[steps[i]]!;
        string last = steps[^1];
        // Parsing the JSON text "null" also yields a C# null, so value cannot tell "set to null"
        // from "take out". That is why the branches below test json instead.
        var value = json == "-" ? null : JsonNode.Parse(json);
        // Removing an entry shortens the array and shifts later ones down, as "moods[2]" with "-"
        // does, whereas "bgSprites[5]" with "null" keeps the length and leaves a hole.
        if (int.TryParse(last, out int at) && json == "-") parent.AsArray().RemoveAt(at);
        else if (int.TryParse(last, out at)) parent.AsArray()[at] = value;
        else if (json == "-") parent.AsObject().Remove(last);
        else parent[last] = value;
        // A parsed number is written back with the spelling it had, so 1e39 reaches the game as
        // 1e39, which the expected message quotes.
        File.WriteAllText(file, root.ToJsonString());
    }

    static string MakeSave(string data)
    {
        // The block disposes of the store before the files are hashed, so the fingerprint is not
        // taken while this store is still open.
        using (var store = PreferencesStore.Open(data)) { store.SetInt("UserCoin", 1234); store.SetInt("Level", 7); }
        return Fingerprint(data);
    }

    /// <summary>Every file of the save (the log is not the save).</summary>
    static string Fingerprint(string data) => string.Join(";", Directory.GetFiles(data)
        .Where(f => Path.GetFileName(f).StartsWith(PreferencesStore.FileName, StringComparison.Ordinal))
        .Order(StringComparer.Ordinal)
        .Select(f => Path.GetFileName(f) + "=" + Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))));
}
