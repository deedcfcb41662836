using System.Buffers.Binary;
using System.Text;

namespace Ragline.Platform.Net;

/// <summary>
/// Who knocks: the connection key, the game's version and build, and the player's name. The host reads every
/// field itself (the transport's own key check looks at the first string only) and refuses anything that differs.
/// </summary>
public sealed record NetIdentity(string Key, string Version, string Build, string Name)
{
    /// <summary>The key every copy of this game sends unless told otherwise.</summary>
    public const string GameKey = "ragline-online";
    public const int MaxName = 16, MaxField = 64;
    const uint Magic = 0x4E4C4752;   // "RGLN"
    /// <summary>Bumped whenever a message's layout changes, so two builds with different wires never play.</summary>
    public const ushort Protocol = 5;

    /// <summary>The handshake as the client sends it.</summary>
    public byte[] Encode()
    {
        var w = new WireWriter(stackalloc byte[512]);
        w.U32(Magic); w.U16(Protocol);
        w.Str(Key, MaxField); w.Str(Version, MaxField); w.Str(Build, MaxField); w.Str(Name, MaxName * 4);
        return w.Written.ToArray();
    }

    /// <summary>A handshake read back, or null with why it is not one of ours.</summary>
    public static NetIdentity? Decode(ReadOnlySpan<byte> data, out string problem)
    {
        var r = new WireReader(data);
        problem = "it is not a game handshake";
        if (!r.U32(out var magic) || magic != Magic) return null;
        if (!r.U16(out var protocol)) return null;
        if (protocol != Protocol) { problem = $"it speaks protocol {protocol}, this game speaks {Protocol}"; return null; }
        if (!r.Str(out var key, MaxField) || !r.Str(out var version, MaxField) || !r.Str(out var build, MaxField) || !r.Str(out var name, MaxName * 4) || !r.AtEnd)
            return null;
        problem = "";
        return new NetIdentity(key, version, build, CleanName(name));
    }

    /// <summary>What the host answers for a handshake: null to let it in, or the reason shown to the player who knocked.</summary>
    public string? RefusalOf(NetIdentity other)
    {
        if (other.Key != Key) return "the connection key differs";
        if (other.Version != Version) return $"the host runs game version {Version}, you run {other.Version}";
        if (other.Build != Build) return $"the host runs another build of version {Version} ({Build}, yours is {other.Build}): code or content differ";
        return null;
    }

    /// <summary>A name every screen can show: printable, trimmed, at most <see cref="MaxName"/> characters.</summary>
    public static string CleanName(string name)
    {
        var sb = new StringBuilder(MaxName);
        foreach (var c in name)
        {
            if (sb.Length >= MaxName) break;
            if (!char.IsControl(c) && !char.IsSurrogate(c)) sb.Append(c);
        }
        return sb.ToString().Trim();
    }
}

/// <summary>Little-endian writes into a fixed span; a write past its end is a bug of ours, so it throws.</summary>
public ref struct WireWriter(Span<byte> buffer)
{
    readonly Span<byte> buf = buffer;
    int at;
    public readonly int Length => at;
    public readonly ReadOnlySpan<byte> Written => buf[..at];
    public void U8(byte v) => buf[at++] = v;
    /// <summary>Rewrites a byte already written (a count known only afterwards).</summary>
    public void Patch(int position, byte v) => buf[position] = v;
    public void U16(ushort v) { BinaryPrimitives.WriteUInt16LittleEndian(buf[at..], v); at += 2; }
    public void I32(int v) { BinaryPrimitives.WriteInt32LittleEndian(buf[at..], v); at += 4; }
    public void U32(uint v) { BinaryPrimitives.WriteUInt32LittleEndian(buf[at..], v); at += 4; }
    public void U64(ulong v) { BinaryPrimitives.WriteUInt64LittleEndian(buf[at..], v); at += 8; }
    public void Bytes(ReadOnlySpan<byte> b) { U16((ushort)b.Length); b.CopyTo(buf[at..]); at += b.Length; }
    public void Str(string s, int maxBytes)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        Bytes(bytes.AsSpan(0, Math.Min(bytes.Length, maxBytes)));
    }
}

/// <summary>Little-endian reads that never run past the data: each says whether the value was there.</summary>
public ref struct WireReader(ReadOnlySpan<byte> data)
{
    readonly ReadOnlySpan<byte> d = data;
    int at;
    public readonly bool AtEnd => at == d.Length;
    public readonly int Left => d.Length - at;
    public bool U8(out byte v) { v = 0; if (Left < 1) return false; v = d[at++]; return true; }
    public bool U16(out ushort v) { v = 0; if (Left < 2) return false; v = BinaryPrimitives.ReadUInt16LittleEndian(d[at..]); at += 2; return true; }
    public bool I32(out int v) { v = 0; if (Left < 4) return false; v = BinaryPrimitives.ReadInt32LittleEndian(d[at..]); at += 4; return true; }
    public bool U32(out uint v) { v = 0; if (Left < 4) return false; v = BinaryPrimitives.ReadUInt32LittleEndian(d[at..]); at += 4; return true; }
    public bool U64(out ulong v) { v = 0; if (Left < 8) return false; v = BinaryPrimitives.ReadUInt64LittleEndian(d[at..]); at += 8; return true; }
    public bool Bytes(out ReadOnlySpan<byte> b, int max)
    {
        b = default;
        if (!U16(out var n) || n > max || Left < n) return false;
        b = d.Slice(at, n); at += n;
        return true;
    }
    public bool Str(out string s, int maxBytes)
    {
        s = "";
        if (!Bytes(out var b, maxBytes)) return false;
        try { s = new UTF8Encoding(false, true).GetString(b); return true; }
        catch (ArgumentException) { return false; }
    }
}
