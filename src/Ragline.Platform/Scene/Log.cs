namespace Ragline.Platform;

/// <summary>
/// The engine log: plain lines to stderr and, once a data directory is known, to ragline.log there.
/// Safe to call from any thread (the audio backend logs from its own).
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? file;
    static readonly List<string> captured = new();

    /// <summary>When set, every line is also kept in memory (tests read it back).</summary>
    public static bool Capture { get; set; }

    /// <summary>Lines written while <see cref="Capture"/> was on.</summary>
    public static IReadOnlyList<string> Captured { get { lock (Gate) return captured.ToArray(); } }

    /// <summary>Quiet mode keeps stderr clean (tests); the file still gets every line.</summary>
    public static bool Quiet { get; set; }

    public static void OpenFile(string directory)
    {
        lock (Gate)
        {
            try
            {
                Directory.CreateDirectory(directory);
                file?.Dispose();
                file = new StreamWriter(new FileStream(Path.Combine(directory, "ragline.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                file = null;
                Console.Error.WriteLine($"log: cannot open ragline.log in {directory}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { file?.Dispose(); file = null; }
    }

    public static void ClearCaptured() { lock (Gate) captured.Clear(); }

    /// <summary>Writes one line verbatim: the game's diagnostic lines keep their exact text.</summary>
    public static void Write(string line)
    {
        lock (Gate)
        {
            if (!Quiet) Console.Error.WriteLine(line);
            file?.WriteLine(line);
            if (Capture) captured.Add(line);
        }
    }

    public static void Info(string line) => Write(line);
    public static void Warn(string line) => Write("warning: " + line);
    public static void Error(string line) => Write("error: " + line);
}
