/*
 * Builds one good replay in memory, damages it in a single way per theory row, and checks that
 * Replay.Load and the headless command line refuse it with the same message. The helpers turn each
 * kind of damage into an action that takes a path, so a row can patch bytes, save a replay with
 * wrong contents, or put something other than a regular file there. A last test loads and plays
 * the undamaged recording, which shows that the refusals come from the damage and not from the
 * recording.
 */
using System.Diagnostics;
using Ragline.Hosting;
using Ragline.Platform.Input;
using Ragline.Replays;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Replays;

/// <summary>
/// Replay files damaged the ways a disk, a download or a hand can damage them: each is refused by the loader
/// with a message that says what is wrong, and the command line prints it and exits 2 instead of crashing.
/// </summary>
[Collection(PersistenDataCollection.Name)]
public sealed class DamagedReplayTests
{
    /// <summary>Three recorded frames: a key, a pointer move and a frame with nothing new.</summary>
    static Replay Recorded()
    {
        var rec = new ReplayRecorder(capacity: 4096);
        var state = new InputState();
        // Each frame goes through the recorder in a fixed order: BeginFrame with its time, the
        // input polled between BeginPoll and EndPoll, Capture of the finished state, then
        // EndFrame.
        for (int i = 0; i < 3; i++)
        {
            rec.BeginFrame(1 / 60f);
            state.BeginPoll();
            state.SetKey(Key.A, i == 0);
            state.PointerPosition = new System.Numerics.Vector2(i == 1 ? 10 : 0, 0);
            state.EndPoll();
            rec.Capture(state);
            rec.EndFrame(1);
        }
        return rec.ToReplay();
    }

    static Replay With(Func<Replay, Replay> change) => change(Recorded());

    /// <summary>
    /// Save writes to a path, so the bytes take a detour through a temp file that is deleted even
    /// if saving throws.
    /// </summary>
    static byte[] Saved(Replay r)
    {
        var p = Path.GetTempFileName();
        try { r.Save(p); return File.ReadAllBytes(p); }
        finally { File.Delete(p); }
    }

    /// <summary>A good file whose int just before the frames (their length) says <paramref name="length"/>.</summary>
    static byte[] FramesLength(int length)
    {
        var r = Recorded();
        var b = Saved(r);
        // The frames are the last block of the file and their length is the four bytes before
        // them, so counting back from the end finds it whatever the header's size.
        BitConverter.GetBytes(length).CopyTo(b, b.Length - r.Frames.Length - 4);
        return b;
    }

    /// <summary>A good file with the first frame's bytes replaced (the header still good).</summary>
    static byte[] FirstFrame(params byte[] bytes)
    {
        var r = Recorded();
        var b = Saved(r);
        // Overwrites in place, so the file keeps its length and the recorded bytes after the given
        // ones remain. The bytes must fit within the recorded frames.
        bytes.CopyTo(b, b.Length - r.Frames.Length);
        return b;
    }

    static Action<string> Bytes(byte[] b) => p => File.WriteAllBytes(p, b);

    static Action<string> Saves(Replay r) => p => r.Save(p);

    /// <summary>
    /// The frames and their count of 3 are valid, so the arena's name is the only thing left to
    /// refuse.
    /// </summary>
    static Replay WithArena(string name) => new() { Frames = Recorded().Frames, FrameCount = 3, Arenas = { (name, "{}") } };

    /// <summary>
    /// Opening a FIFO that has no writer for reading normally blocks, so a loader that opened it
    /// before checking its type would hang this test.
    /// </summary>
    static void Fifo(string path)
    {
        using var p = Process.Start("mkfifo", new[] { path })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Each row holds a label, the action that makes the file, and a piece of the expected message.
    /// Multi-byte values in the patched frames are little-endian: 0xFF, 0xFF is the count 65535,
    /// 0xFF, 0x00 is 255 changes that the file is too short to hold, 0, 0, 0xC0, 0x7F is a float
    /// NaN, and 0x89, 0x88, 0x88, 0x3C is 1/60, a good frame time that lets the loader reach the
    /// bad kind 77 behind it. In the long name, 295 letters and ".json" make 300 characters.
    /// </summary>
    public static TheoryData<string, Action<string>, string> DamagedReplays => new()
    {
        { "negative frames length", Bytes(FramesLength(-1)), "frames claim -1 bytes" },
        { "frames length 2^31-1", Bytes(FramesLength(int.MaxValue)), "frames claim 2147483647 bytes" },
        { "unknown frame flags", Bytes(FirstFrame(0xF0)), "frame 1 (byte 0 of the frames) has unknown flags 240" },
        { "too many input changes", Bytes(FirstFrame(2, 1, 0xFF, 0xFF)), "claims 65535 input changes" },
        { "an input change past the end", Bytes(FirstFrame(2, 1, 0xFF, 0x00)), "is cut short" },
        { "a frame time of NaN", Bytes(FirstFrame(1, 1, 0, 0, 0xC0, 0x7F)), "frame time of NaN" },
        { "an input change of unknown kind", Bytes(FirstFrame(3, 1, 0x89, 0x88, 0x88, 0x3C, 1, 0, 77)), "unknown kind 77" },
        { "a script's sets: none claimed", Bytes(FirstFrame(32, 1, 0)), "claims 0 stored values" },
        { "a script's sets: a key past the end", Bytes(FirstFrame(32, 1, 1, 0xFF, 0xFF)), "is cut short" },
        { "a script's sets: an unknown kind", Bytes(FirstFrame(32, 1, 1, 1, 0, (byte)'K', 9, 0, 0)), "stores K as an unknown kind 9" },
        { "a script's sets: a key not UTF-8", Bytes(FirstFrame(32, 1, 1, 1, 0, 0xFF, 1, 0, 0)), "not UTF-8 text" },
        { "fewer frames than the header says", Saves(With(r => new Replay { Frames = r.Frames, FrameCount = 9 })), "holds 3 frames where its header says 9" },
        { "bytes past the frames", p => File.WriteAllBytes(p, Saved(Recorded()).Concat(new byte[] { 0, 1 }).ToArray()), "2 bytes past its frames" },
        { "arena named .", Saves(WithArena(".")), "named '.', which is not a plain file name" },
        { "arena named ..", Saves(WithArena("..")), "named '..', which is not a plain file name" },
        { "arena outside its folder", Saves(WithArena("../prefs.json")), "is not a plain file name" },
        { "arena name with a NUL", Saves(WithArena("a\0b.json")), "named 'a\\u0000b.json', which holds a control character" },
        { "arena name of 300 characters", Saves(WithArena(new string('a', 295) + ".json")), "(300 characters)', which is longer than 128 characters" },
        { "arena not a json file", Saves(WithArena("prefs.db")), "is not an arena file's name" },
        { "a link to /dev/zero", p => File.CreateSymbolicLink(p, "/dev/zero"), "is not a regular file" },
        { "a FIFO", Fifo, "is not a regular file" },
        { "a folder", p => Directory.CreateDirectory(p), "is not a regular file" },
        { "an empty file", p => File.WriteAllBytes(p, Array.Empty<byte>()), "is not a replay of this game" },
        { "cut in its header", p => File.WriteAllBytes(p, Saved(Recorded())[..40]), "damaged or cut short" },
    };

    [Theory]
    [MemberData(nameof(DamagedReplays))]
    public void A_damaged_replay_is_refused_with_what_is_wrong_and_the_command_line_exits_2(string what, Action<string> make, string message)
    {
        // The folder is new and the path only named, because the link, FIFO and folder rows need a
        // path where nothing exists yet.
        var dir = TempStore.NewDir();
        var path = Path.Combine(dir, "damaged" + Replay.Extension);
        try
        {
            make(path);
            var e = Assert.Throws<ReplayException>(() => Replay.Load(path));
            Assert.Contains(message, e.Message);

            // the command line: Program prints "ragline: " and the message and returns the exit code
            var stop = Assert.Throws<StartupException>(() => Launcher.Run(Cli.Parse(new[] { "--headless", "--replay", path }).Options!));
            // The label goes into the failure text, since exit codes alone would not tell which
            // row broke.
            Assert.True(stop.ExitCode == 2, $"{what}: exit {stop.ExitCode}");
            // The launcher must pass on the loader's message word for word, so the player reads
            // the actual cause.
            Assert.Equal(e.Message, stop.Message);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_good_file_the_damaged_ones_start_from_loads_and_plays_back()
    {
        var dir = TempStore.NewDir();
        var path = Path.Combine(dir, "good" + Replay.Extension);
        try
        {
            Recorded().Save(path);
            var r = Replay.Load(path);
            var input = new ReplayInput(r);
            var actions = new List<byte>();
            int frames = 0;
            while (input.Next(out _, out _, actions, out _)) frames++;
            // The loop alone cannot tell a clean end from playback that stopped early, so the
            // frames played, the header's count and a null Problem are checked together.
            Assert.Equal((3, 3, (string?)null), (frames, r.FrameCount, input.Problem));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
