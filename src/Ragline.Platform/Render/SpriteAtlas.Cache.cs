using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Ragline.Platform.Render;

// the painted pages kept in the cache folder: painting them is most of a launch, reading them back is not
public sealed partial class SpriteAtlas
{
    const string KeptPrefix = "atlas-", KeptSuffix = ".pages";
    const uint KeptMagic = 0x41_4C_47_52;   // "RGLA"
    const int KeptFormat = 1;
    /// <summary>More sprites than any build registers: a count past this is a damaged file, not an atlas.</summary>
    const int MaxKeptEntries = 100_000, MaxKeptPages = 64;

    /// <summary>
    /// A digest of what the pages are painted from: the build of every module whose code paints a sprite,
    /// each sprite's name, size and resolution, and the game's own inputs.
    /// </summary>
    string CacheKey()
    {
        var text = new StringBuilder(registrations.Count * 48);
        text.Append(KeptFormat).Append('|').Append(PageSize).Append('|').Append(Padding).Append('|').Append(CacheInputs).Append('\n');
        var modules = new SortedSet<string>(StringComparer.Ordinal);
        var names = new List<string>(registrations.Keys);
        names.Sort(StringComparer.Ordinal);
        foreach (var name in names)
        {
            var r = registrations[name];
            modules.Add(r.Paint.Method.Module.ModuleVersionId.ToString("N"));
            text.Append(name).Append('|').Append(BitConverter.SingleToInt32Bits(r.Width)).Append('|')
                .Append(BitConverter.SingleToInt32Bits(r.Height)).Append('|').Append(BitConverter.SingleToInt32Bits(r.Resolution)).Append('\n');
        }
        foreach (var m in modules) text.Append(m).Append('\n');
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())), 0, 12).ToLowerInvariant();
    }

    string KeptPath(string key) => Path.Combine(CacheDir!, KeptPrefix + key + KeptSuffix);

    /// <summary>The kept pages of this key, if a whole, readable file has them; anything else is painted anew.</summary>
    bool TryLoadKept(string key)
    {
        string path = KeptPath(key);
        if (!File.Exists(path)) return false;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            using var unpacked = new DeflateStream(file, CompressionMode.Decompress);
            using var r = new BinaryReader(unpacked, Encoding.UTF8);
            if (r.ReadUInt32() != KeptMagic || r.ReadInt32() != KeptFormat || r.ReadString() != key) throw new InvalidDataException("not this atlas");
            int pageCount = r.ReadInt32(), count = r.ReadInt32();
            if (pageCount < 0 || pageCount > MaxKeptPages || count != registrations.Count || count > MaxKeptEntries) throw new InvalidDataException("counts do not match");
            for (int i = 0; i < count; i++)
            {
                string name = r.ReadString();
                int page = r.ReadInt32();
                var rect = new UiRect(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                var size = new Vector2(r.ReadSingle(), r.ReadSingle());
                if (!registrations.ContainsKey(name) || (uint)page >= (uint)pageCount) throw new InvalidDataException($"sprite '{name}' is not this atlas's");
                entries[name] = new Entry(page, rect, size);
            }
            for (int p = 0; p < pageCount; p++)
            {
                var data = new byte[PageSize * PageSize * 4];
                unpacked.ReadExactly(data);
                pages.Add(data);
            }
            if (entries.Count != registrations.Count) throw new InvalidDataException("a sprite is missing");
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException)
        {
            Log.Warn($"atlas: the kept pages in {path} cannot be used ({e.Message}); painting them again");
            entries.Clear();
            pages.Clear();
            TryDelete(path);
            return false;
        }
    }

    /// <summary>Writes the pages for the next launch (through a temporary file, so a crash leaves no half file) and drops older ones.</summary>
    void Keep(string key)
    {
        string path = KeptPath(key);
        string temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(CacheDir!);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            using (var packed = new DeflateStream(file, CompressionLevel.Fastest))
            using (var w = new BinaryWriter(packed, Encoding.UTF8))
            {
                w.Write(KeptMagic);
                w.Write(KeptFormat);
                w.Write(key);
                w.Write(pages.Count);
                w.Write(entries.Count);
                foreach (var (name, e) in entries)
                {
                    w.Write(name);
                    w.Write(e.Page);
                    w.Write(e.Source.X); w.Write(e.Source.Y); w.Write(e.Source.Width); w.Write(e.Source.Height);
                    w.Write(e.Size.X); w.Write(e.Size.Y);
                }
                w.Flush();
                foreach (var data in pages) packed.Write(data);
            }
            File.Move(temp, path, overwrite: true);
            foreach (var old in Directory.EnumerateFiles(CacheDir!, KeptPrefix + "*" + KeptSuffix))
                if (!string.Equals(old, path, StringComparison.Ordinal)) TryDelete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"atlas: cannot keep the painted pages in {CacheDir} ({e.Message}); the next launch paints them again");
            TryDelete(temp);
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
