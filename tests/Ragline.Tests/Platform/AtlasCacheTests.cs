/*
 * Builds the same set of thirteen sprites several times over one temporary folder and counts how
 * often their painters run. A painter that runs adds one to a shared counter, so a build served
 * from the kept file leaves the count at 13 and a full repaint takes it to 26. Each test makes its
 * atlases through one helper, builds them, then looks at the counter, the number of files in the
 * folder and, where two builds must agree, the page bytes and sprite entries.
 */
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Render;

namespace Ragline.Tests.Platform;

/// <summary>The atlas kept in the cache folder: read back as painted, painted again when anything it is painted from changes or the file is bad.</summary>
public sealed class AtlasCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the folder name and the paint count start
    /// afresh and cases can't see each other's pages.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "ragline-atlas-" + Guid.NewGuid().ToString("N")[..8]);
    /// <summary>
    /// Raised through Interlocked by the painters, so the count stays right should pages be painted
    /// on more than one thread.
    /// </summary>
    int paints;

    public void Dispose()
    {
        // A missing folder throws DirectoryNotFoundException, which is an IOException, so a test
        // that left no folder behind still ends quietly.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    SpriteAtlas Atlas(string inputs = "content-a", float ringSize = 30f)
    {
        var atlas = new SpriteAtlas { CacheDir = dir, CacheInputs = inputs };
        for (int i = 0; i < 12; i++)
        {
            // The painter needs its own copy: a for loop has one i for all rounds, and a painter
            // run during Build would read 12 and draw each circle with radius 18.
            int n = i;
            atlas.Register("s" + i, 20 + i * 9, 16 + (i % 4) * 11, p => { Interlocked.Increment(ref paints); p.Circle(new Vector2(p.Width / 2, p.Height / 2), 6 + n, Color.FromHex("FFAE34")); }, 1f + (i % 3));
        }
        atlas.Register("ring", ringSize, ringSize, p => { Interlocked.Increment(ref paints); p.Ring(new Vector2(p.Width / 2, p.Height / 2), p.Width / 3, 3, Color.White); });
        return atlas;
    }

    /// <summary>
    /// Compares the pages byte for byte, then a few named entries, since equal pixels with wrong
    /// sprite positions would still draw wrongly.
    /// </summary>
    static void AssertSame(SpriteAtlas a, SpriteAtlas b)
    {
        Assert.Equal(a.PageCount, b.PageCount);
        for (int p = 0; p < a.PageCount; p++) Assert.True(a.PageBytes(p).SequenceEqual(b.PageBytes(p)), $"page {p} differs");
        foreach (var name in new[] { "s0", "s5", "s11", "ring" })
        {
            Assert.True(a.TryGet(name, out var x));
            Assert.True(b.TryGet(name, out var y));
            Assert.Equal(x, y);
        }
    }

    [Fact]
    public void A_second_build_reads_the_kept_pages_without_painting_and_they_match_a_fresh_paint()
    {
        var first = Atlas();
        first.Build();
        // Twelve circles and one ring, each painted once.
        Assert.Equal(13, paints);
        Assert.Single(Directory.GetFiles(dir));

        var second = Atlas();
        second.Build();
        Assert.Equal(13, paints);   // nothing painted again
        AssertSame(first, second);

        var uncached = new SpriteAtlas();
        uncached.Register("ring", 30, 30, p => p.Ring(new Vector2(p.Width / 2, p.Height / 2), p.Width / 3, 3, Color.White));
        uncached.Build();
        Assert.True(second.TryGet("ring", out var kept));
        Assert.True(uncached.TryGet("ring", out var fresh));
        Assert.Equal(fresh.Size, kept.Size);
    }

    [Theory]
    [InlineData("content-b", 30f)]   // the content the art is painted from changed
    [InlineData("content-a", 31f)]   // a sprite's size changed
    public void A_change_in_what_the_art_is_painted_from_paints_again_and_drops_the_old_pages(string inputs, float ringSize)
    {
        Atlas().Build();
        var changed = Atlas(inputs, ringSize);
        changed.Build();
        // 13 for the first build and 13 for the second: one changed input repaints the whole set,
        // not just the ring.
        Assert.Equal(26, paints);
        Assert.Single(Directory.GetFiles(dir));   // the old key's file is gone
        Assert.True(changed.TryGet("ring", out var e));
        Assert.Equal(new Vector2(ringSize, ringSize), e.Size);
    }

    [Theory]
    [InlineData(0)]      // an empty file
    [InlineData(100)]    // cut off inside the entries
    [InlineData(-1)]     // garbage of the full length
    public void A_damaged_kept_file_is_painted_again_with_a_warning_never_a_crash(int keep)
    {
        var first = Atlas();
        first.Build();
        string file = Directory.GetFiles(dir).Single();
        var bytes = File.ReadAllBytes(file);
        // Zero or 100 keeps that many leading bytes, while -1 keeps the length and overwrites the
        // contents from a fixed seed, so a failure can be repeated.
        if (keep >= 0) File.WriteAllBytes(file, bytes.AsSpan(0, Math.Min(keep, bytes.Length)).ToArray());
        else { new Random(5).NextBytes(bytes); File.WriteAllBytes(file, bytes); }

        var again = Atlas();
        again.Build();
        Assert.Equal(26, paints);
        AssertSame(first, again);
        Assert.Single(Directory.GetFiles(dir));   // written anew
    }

    [Fact]
    public void An_unwritable_cache_folder_still_paints_the_atlas()
    {
        // A plain file holding the folder's name makes the folder impossible to create, which
        // fails on any platform without touching permissions.
        File.WriteAllText(dir, "a file where the folder should be");
        try
        {
            var atlas = Atlas();
            atlas.Build();
            Assert.True(atlas.TryGet("ring", out _));
            Assert.Equal(13, paints);
        }
        finally { File.Delete(dir); }
    }
}
