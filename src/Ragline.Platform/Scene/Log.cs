namespace Ragline.Platform;

/// <summary>
/// The engine log: plain lines to stderr and, once a data directory is known, to ragline.log there.
/// Safe to call from any thread (the audio backend logs from its own). It never throws: a log line is often
/// written from inside an error handler (a failed store write on a full disk), and it must not become the
/// crash. When the file stops taking lines it is dropped with one line saying why, and every line after it
/// goes to stderr, quiet mode or not, since nothing else keeps them.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? file;
    static string? fileProblem;
    static readonly List<string> captured = new();

    /// <summary>When set, every line is also kept in memory (tests read it back).</summary>
    public static bool Capture { get; set; }

    /// <summary>Lines written while <see cref="Capture"/> was on.</summary>
    public static IReadOnlyList<string> Captured { get { lock (Gate) return captured.ToArray(); } }

    /// <summary>Quiet mode keeps stderr clean (tests); the file still gets every line.</summary>
    public static bool Quiet { get; set; }

    /// <summary>Why ragline.log stopped taking lines (it cannot be opened or written), or null while it works or none was asked for.</summary>
    public static string? FileProblem { get { lock (Gate) return fileProblem; } }

    public static void OpenFile(string directory)
    {
        lock (Gate)
        {
            DropFile();
            fileProblem = null;
            try
            {
                Directory.CreateDirectory(directory);
                file = new StreamWriter(new FileStream(Path.Combine(directory, "ragline.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                file = null;
                fileProblem = $"cannot open ragline.log in {directory}: {e.Message}";
                ToStderr("log: " + fileProblem);
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate) DropFile();
    }

    public static void ClearCaptured() { lock (Gate) captured.Clear(); }

    /// <summary>Writes one line verbatim: the game's diagnostic lines keep their exact text.</summary>
    public static void Write(string line)
    {
        lock (Gate)
        {
            if (Capture) captured.Add(line);
            if (!Quiet || fileProblem != null) ToStderr(line);
            if (file == null) return;
            try { file.WriteLine(line); }
            catch (Exception e)
            {
                // a full disk, a removed drive, a file gone read-only: the run goes on, its lines on stderr
                fileProblem = $"cannot write ragline.log ({e.Message}); the log goes on stderr only";
                DropFile();
                ToStderr("log: " + fileProblem);
                if (Quiet) ToStderr(line);
            }
        }
    }

    public static void Info(string line) => Write(line);
    public static void Warn(string line) => Write("warning: " + line);
    public static void Error(string line) => Write("error: " + line);

    /// <summary>Test hook: where stderr lines go instead of the console (tests run side by side and share it).</summary>
    internal static TextWriter? StderrOverride { get; set; }

    static void ToStderr(string line)
    {
        try { (StderrOverride ?? Console.Error).WriteLine(line); }
        catch (Exception) { }   // stderr closed or full as well: there is nowhere left to say it
    }

    static void DropFile()
    {
        var f = file;
        file = null;
        // closing flushes what the writer still holds, and that can fail the same way the write did
        try { f?.Dispose(); }
        catch (Exception) { }
    }
}
