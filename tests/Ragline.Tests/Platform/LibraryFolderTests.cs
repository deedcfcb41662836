/*
 * Scans the C# sources under src as plain text and fails when a structural rule is broken.
 * SourceRoot finds the src folder, Sources yields each file's relative path and lines, and the two
 * tests filter that stream into a list of offenders. The list becomes the assertion message, so
 * one failing run names the offenders together.
 */
namespace Ragline.Tests.Platform;

/// <summary>
/// Each library stays behind one folder of the platform, so swapping or stubbing it touches that folder only;
/// the source files are read as text, the way a newcomer greps them.
/// </summary>
public class LibraryFolderTests
{
    static string SourceRoot()
    {
        // Walks up from the test binaries to the folder that holds the solution, so the tests need
        // the source tree around them and not just the built output.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ragline.sln"))) return Path.Combine(dir.FullName, "src");
        throw new InvalidOperationException("no Ragline.sln above " + AppContext.BaseDirectory);
    }

    static IEnumerable<(string path, string[] lines)> Sources(string under)
    {
        string root = SourceRoot();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, under), "*.cs", SearchOption.AllDirectories))
        {
            // Forward slashes on every system let the folder prefixes and the obj and bin filters
            // below match on Windows too.
            string rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.Contains("/obj/") || rel.Contains("/bin/")) continue;
            yield return (rel, File.ReadAllLines(file));
        }
    }

    [Theory]
    [InlineData("Raylib", "Ragline.Platform/Backend/Raylib/")]
    [InlineData("nkast", "Ragline.Platform/Physics/")]
    [InlineData("Microsoft.Data.Sqlite", "Ragline.Platform/Store/")]
    public void A_library_is_named_only_in_its_own_folder(string library, string folder)
    {
        // An empty folder name combines to src itself, so the whole source tree is searched.
        // Comments and strings count as well, since lines are matched as text, ignoring case.
        var strays = Sources("")
            .Where(s => !s.path.StartsWith(folder, StringComparison.Ordinal))
            .SelectMany(s => s.lines.Select((line, i) => (s.path, line, i)))
            .Where(l => l.line.Contains(library, StringComparison.OrdinalIgnoreCase))
            .Select(l => $"{l.path}:{l.i + 1}: {l.line.Trim()}")
            .ToList();
        Assert.True(strays.Count == 0, $"{library} named outside {folder}:\n" + string.Join("\n", strays));
    }

    [Fact]
    public void No_platform_file_is_over400_lines()
    {
        var large = Sources("Ragline.Platform").Where(s => s.lines.Length > 400).Select(s => $"{s.path}: {s.lines.Length} lines").ToList();
        Assert.True(large.Count == 0, string.Join("\n", large));
    }
}
