using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Ragline.Platform.Store;

/// <summary>
/// Reads a file a player put in the data directory (an arena, a replay) without trusting it: only a regular
/// file is opened (a pipe would hang the start, a device such as /dev/zero never ends), and the read stops at
/// a cap counted in bytes actually read, not in the length the file claims (a device claims 0).
/// </summary>
public static partial class CappedFile
{
    /// <summary>The file's bytes, or null with the reason in the player's words ("is larger than …").</summary>
    public static byte[]? TryRead(string path, long maxBytes, out string problem)
    {
        problem = "";
        if (path.Contains('\0')) { problem = "has a name that cannot be a file's"; return null; }
        SafeFileHandle handle;
        try { handle = OpenRegular(path); }
        catch (NotRegularException) { problem = "is not a regular file (a folder, a device or a pipe)"; return null; }
        catch (FileNotFoundException) { problem = "does not exist"; return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"cannot be read ({e.Message})";
            return null;
        }
        using (handle)
        {
            try { return ReadCapped(handle, maxBytes, ref problem); }
            catch (NotSupportedException) { problem = "is not a regular file (a folder, a device or a pipe)"; return null; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"cannot be read ({e.Message})";
                return null;
            }
        }
    }

    /// <summary>The file as UTF-8 text, or null with the reason.</summary>
    public static string? TryReadText(string path, long maxBytes, out string problem)
    {
        var bytes = TryRead(path, maxBytes, out problem);
        if (bytes == null) return null;
        // a byte-order mark is how some editors start a file; the JSON reader does not want it
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    static byte[]? ReadCapped(SafeFileHandle handle, long maxBytes, ref string problem)
    {
        // the claimed length only sizes the first buffer; the cap is on what really arrives
        long claimed = 0;
        try { claimed = RandomAccess.GetLength(handle); } catch (IOException) { }
        var buffer = new byte[(int)Math.Clamp(claimed + 1, 4096, Math.Min(maxBytes + 1, Array.MaxLength))];
        long total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) break;
                Array.Resize(ref buffer, (int)Math.Min(Math.Min((long)buffer.Length * 2, maxBytes + 1), Array.MaxLength));
            }
            int n = RandomAccess.Read(handle, buffer.AsSpan((int)total), total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) { problem = $"is larger than {maxBytes} bytes"; return null; }
        if (total != buffer.Length) Array.Resize(ref buffer, (int)total);
        return buffer;
    }

    sealed class NotRegularException : Exception;

    static SafeFileHandle OpenRegular(string path)
    {
        if (Directory.Exists(path)) throw new NotRegularException();
        if (OperatingSystem.IsLinux() && Native.Usable)
        {
            // opened without waiting (a pipe with no writer would block a plain open), then asked what it is
            int fd = Native.Open(path, Native.ReadOnly | Native.NonBlocking | Native.CloseOnExec);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == Native.NoSuchFile) throw new FileNotFoundException();
                throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
            }
            var h = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
            // a system that will not say goes on to the read: a pipe or a device fails or stops at the cap there
            if (Native.IsRegular(fd) == false) { h.Dispose(); throw new NotRegularException(); }
            return h;
        }
        // other systems keep no pipes or devices among a folder's files the way this one can; the cap still holds
        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    /// <summary>The few C library calls it takes to open without blocking and to ask a file's type (Linux, x64 and arm64).</summary>
    static partial class Native
    {
        public const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000, NoSuchFile = 2;
        const int EmptyPath = 0x1000, WantType = 1, ModeOffset = 28, TypeMask = 0xF000, RegularType = 0x8000;

        static bool? usable;

        /// <summary>The calls exist here (a libc without statx falls back to a plain open).</summary>
        public static bool Usable
        {
            get
            {
                if (usable is bool u) return u;
                try { IsRegular(-1); usable = true; }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { usable = false; }
                return usable.Value;
            }
        }

        public static int Open(string path, int flags) => open(path, flags);

        /// <summary>True for a regular file, false for anything else, null when the system would not say.</summary>
        public static unsafe bool? IsRegular(int fd)
        {
            byte* buf = stackalloc byte[256];
            if (statx(fd, "", EmptyPath, WantType, buf) != 0) return null;
            int mode = *(ushort*)(buf + ModeOffset);
            return (mode & TypeMask) == RegularType;
        }

        [LibraryImport("libc.so.6", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static partial int open(string path, int flags);

        [LibraryImport("libc.so.6", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        private static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);
    }
}
