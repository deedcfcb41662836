using System.Buffers.Binary;
using System.Reflection;
using System.Text;
using Ragline.Match;
using Ragline.Platform.Store;

namespace Ragline.Replays;

/// <summary>How the recorded run began: a headless match with the brain in the player's slot, the game from its menu, or an online versus match (every seat's intents).</summary>
public enum ReplayMode : byte { Match = 0, Game = 1, Online = 2 }

/// <summary>
/// Everything that fed one run's simulation: the game version, the seed, how it began, a snapshot of the store
/// and the player's arena files as they were, and the frames (real frame time, physics steps, input changes and
/// the host's own actions), delta-packed by <see cref="ReplayRecorder"/>.
/// </summary>
public sealed class Replay
{
    public const string Extension = ".rglr";
    static ReadOnlySpan<byte> Magic => "RGLR"u8;
    // 2: frames carry each seat's intents
    const int Format = 3;

    public string Version { get; init; } = GameVersion;
    /// <summary>Which build of that version: the code and the content files (see <see cref="GameBuild"/>).</summary>
    public string Build { get; init; } = GameBuild;
    public ReplayMode Mode { get; init; }
    public ulong Seed { get; init; }
    /// <summary>The level the run forced (−1 = the stored one).</summary>
    public int ForcedLevel { get; init; } = -1;
    public bool Dev { get; init; }
    /// <summary>The run could show the first-launch help card (a window run without a script).</summary>
    public bool Help { get; init; }
    /// <summary>The calendar day of the recording (the daily reward and missions read it).</summary>
    public DateTime Day { get; init; } = DateTime.Today;
    public int FrameCount { get; init; }
    /// <summary>The frame the first match began in (a viewer skips the menu up to it).</summary>
    public int MatchStartFrame { get; init; }
    public List<(string key, StoredKind kind, string text)> Stored { get; init; } = new();
    public List<(string name, string text)> Arenas { get; init; } = new();
    /// <summary>The packed frames (see <see cref="ReplayRecorder"/>).</summary>
    public byte[] Frames { get; init; } = Array.Empty<byte>();

    /// <summary>The version the project file gives the game.</summary>
    public static string GameVersion =>
        typeof(Replay).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(Replay).Assembly.GetName().Version?.ToString() ?? "0";

    static string? build;

    /// <summary>
    /// The code and the designer values the simulation runs on: the game's and the engine's module ids (stable for
    /// the same sources) and the content files. Two builds of one version number can differ; a replay needs the same.
    /// </summary>
    public static string GameBuild => build ??= ComputeBuild();

    static string ComputeBuild()
    {
        using var h = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        h.AppendData(typeof(Replay).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        h.AppendData(typeof(Platform.Scene).Assembly.ManifestModule.ModuleVersionId.ToByteArray());
        var dir = Progress.ProgressContent.DefaultDirectory;
        if (Directory.Exists(dir))
            foreach (var f in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            {
                h.AppendData(Encoding.UTF8.GetBytes(Path.GetFileName(f)));
                h.AppendData(File.ReadAllBytes(f));
            }
        return Convert.ToHexString(h.GetHashAndReset())[..12].ToLowerInvariant();
    }

    public void Save(string path)
    {
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs, Encoding.UTF8);
        w.Write(Magic);
        w.Write(Format);
        w.Write(Version);
        w.Write(Build);
        w.Write((byte)Mode);
        w.Write(Seed);
        w.Write(ForcedLevel);
        w.Write(Dev);
        w.Write(Help);
        w.Write(Day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        w.Write(FrameCount);
        w.Write(MatchStartFrame);
        w.Write(Stored.Count);
        foreach (var (k, kind, t) in Stored) { w.Write(k); w.Write((byte)kind); w.Write(t); }
        w.Write(Arenas.Count);
        foreach (var (n, t) in Arenas) { w.Write(n); w.Write(t); }
        w.Write(Frames.Length);
        w.Write(Frames);
    }

    /// <summary>The largest replay read: a full record of frames, every player arena file and the store.</summary>
    public const long MaxFileBytes = ReplayRecorder.DefaultCapacity + PlayerArenas.MaxFiles * PlayerArenas.MaxFileBytes + MaxStoreBytes;
    const long MaxStoreBytes = 8 << 20;
    const int MaxStored = 1 << 16, MaxArenaName = 128;

    /// <summary>
    /// Reads a replay; a file that is not one, is cut short, is damaged anywhere in its frames, carries an arena
    /// file under a name that is not a plain file name, or comes from another game version is refused with the reason.
    /// </summary>
    public static Replay Load(string path)
    {
        var bytes = CappedFile.TryRead(path, MaxFileBytes, out var problem) ?? throw new ReplayException($"cannot read the replay {path}: it {problem}");
        if (bytes.Length < 8 || !bytes.AsSpan(0, 4).SequenceEqual(Magic)) throw new ReplayException($"{path} is not a replay of this game");
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
            r.ReadBytes(4);
            int format = r.ReadInt32();
            if (format != Format) throw new ReplayException($"{path} was written in replay format {format}; this game reads format {Format}");
            var version = r.ReadString();
            var buildId = r.ReadString();
            if (version != GameVersion) throw new ReplayException($"{path} was recorded with game version {version}; this is version {GameVersion}, whose simulation may differ, so it is not played");
            if (buildId != GameBuild) throw new ReplayException($"{path} was recorded with another build of version {version} (build {buildId}, this is {GameBuild}): its code or content differ, so it is not played");
            var mode = (ReplayMode)r.ReadByte();
            if (mode is not (ReplayMode.Match or ReplayMode.Game or ReplayMode.Online)) throw new ReplayException($"{path} has an unknown start ({(int)mode})");
            ulong seed = r.ReadUInt64();
            int level = r.ReadInt32();
            bool dev = r.ReadBoolean();
            bool help = r.ReadBoolean();
            var day = DateTime.ParseExact(r.ReadString(), "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
            int frames = r.ReadInt32();
            int matchStart = r.ReadInt32();
            if (frames < 0 || matchStart < 0 || matchStart > frames) throw Damaged(path, $"its frame count ({frames}) or match start ({matchStart}) is impossible");
            var stored = new List<(string, StoredKind, string)>();
            int storedCount = r.ReadInt32();
            if (storedCount < 0 || storedCount > MaxStored) throw Damaged(path, $"it claims {storedCount} stored values");
            for (int i = storedCount; i > 0; i--) stored.Add((r.ReadString(), (StoredKind)r.ReadByte(), r.ReadString()));
            var arenas = new List<(string, string)>();
            int arenaCount = r.ReadInt32();
            if (arenaCount < 0 || arenaCount > PlayerArenas.MaxFiles) throw Damaged(path, $"it claims {arenaCount} arena files; a run plays at most {PlayerArenas.MaxFiles}");
            for (int i = arenaCount; i > 0; i--)
            {
                var name = r.ReadString();
                var text = r.ReadString();
                if (ArenaNameProblem(name) is string bad) throw Damaged(path, $"it carries an arena file named '{Printable(name)}', which {bad}");
                if (Encoding.UTF8.GetByteCount(text) > PlayerArenas.MaxFileBytes) throw Damaged(path, $"its arena file {name} is larger than {PlayerArenas.MaxFileBytes} bytes");
                arenas.Add((name, text));
            }
            int n = r.ReadInt32();
            long left = bytes.Length - r.BaseStream.Position;
            if (n < 0 || n > left) throw Damaged(path, $"its frames claim {n} bytes where {left} are left");
            var data = r.ReadBytes(n);
            if (n != left) throw Damaged(path, $"it has {left - n} bytes past its frames");
            if (mode == ReplayMode.Online)
            {
                if (Online.OnlineRecord.Problem(seed, data, frames) is string wrong) throw Damaged(path, wrong);
                return new Replay { Version = version, Build = buildId, Mode = mode, Seed = seed, ForcedLevel = level, Dev = dev, Help = help, Day = day, FrameCount = frames, MatchStartFrame = matchStart, Stored = stored, Arenas = arenas, Frames = data };
            }
            // every frame is read once now, so a damaged byte is refused here rather than met in the middle of a run
            var probe = new ReplayInput(data, frames);
            var actions = new List<byte>(8);
            while (probe.Next(out _, out _, actions, out _)) { }
            if (probe.Problem != null) throw Damaged(path, probe.Problem);
            if (probe.Frame != frames) throw Damaged(path, $"it holds {probe.Frame} frames where its header says {frames}");
            return new Replay { Version = version, Build = buildId, Mode = mode, Seed = seed, ForcedLevel = level, Dev = dev, Help = help, Day = day, FrameCount = frames, MatchStartFrame = matchStart, Stored = stored, Arenas = arenas, Frames = data };
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or IOException or ArgumentException)
        {
            throw new ReplayException($"{path} is damaged or cut short");
        }
    }

    static ReplayException Damaged(string path, string why) => new($"{path} is damaged: {why}");

    /// <summary>Why a name from a record cannot be a file in arenas/ (null when it can): a bare file name the arena reader picks up.</summary>
    internal static string? ArenaNameProblem(string name)
    {
        if (name.Length == 0) return "is empty";
        if (name.Length > MaxArenaName) return $"is longer than {MaxArenaName} characters";
        if (name.Any(char.IsControl)) return "holds a control character";
        if (name is "." or ".." || name.IndexOfAny(new[] { '/', '\\' }) >= 0 || Path.GetFileName(name) != name) return "is not a plain file name";
        if (!name.EndsWith(".json", StringComparison.Ordinal)) return "is not an arena file's name (name.json)";
        return null;
    }

    /// <summary>A name as a message can show it: control characters as \uXXXX, long ones cut.</summary>
    static string Printable(string name)
    {
        var sb = new StringBuilder();
        foreach (var c in name.Length > 60 ? name[..60] : name) sb.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c);
        return name.Length > 60 ? sb + $"… ({name.Length} characters)" : sb.ToString();
    }

    /// <summary>Reads a little-endian float from the packed frames.</summary>
    internal static float F(ReadOnlySpan<byte> s) => BinaryPrimitives.ReadSingleLittleEndian(s);
}
