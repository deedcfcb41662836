/*
 * Turns the argument array into a RunOptions, or into an exit code when there is nothing to run.
 * Parse declares the typed options, lets System.CommandLine read the arguments, then checks what
 * one option cannot check alone: flags that need or exclude each other. The small parsers at the
 * end each judge one value and report a bad one through AddError, which puts it among the errors
 * Parse prints before it reads a value. Rules across flags end in Refuse instead. Nothing is kept
 * between calls, and errors go to standard error.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Ragline.Hosting;

/// <summary>The command line: one table of flags, typed, with player-readable errors (exit code 2).</summary>
public static class Cli
{
    /// <summary>
    /// The kinds --bench accepts. A word outside this list is a parse error, so a new kind has to
    /// be added here before it can reach RunOptions.Bench.
    /// </summary>
    public static readonly string[] BenchKinds = { "sandbox", "store", "match", "net", "lan" };

    /// <summary>
    /// Options is null exactly when HandledByParser is true: the answer or error has then been
    /// printed and only ExitCode is left to use. A run to start has Options set, ExitCode 0 and
    /// HandledByParser false.
    /// </summary>
    public sealed record Parsed(RunOptions? Options, int ExitCode, bool HandledByParser, ParseResult? Result);

    /// <summary>
    /// Checks run from the general to the particular: syntax and single values, then help and
    /// version, then rules between flags. Options are built only after all of them pass, so a
    /// caller never gets a half-valid set.
    /// </summary>
    public static Parsed Parse(string[] args)
    {
        var dataDir = new Option<string?>("--data-dir") { Description = "Where saves and the log live (default: $RAGLINE_DATA_DIR, $XDG_DATA_HOME/ragline, ~/.local/share/ragline)", HelpName = "DIR" };
        // Nullable value types let an absent flag stay null, so a run without --seed can be told
        // from one with --seed 0.
        var seed = new Option<ulong?>("--seed") { Description = "Seed of the run's random generator (headless default: 1)", HelpName = "N", CustomParser = ParseSeed };
        var size = new Option<(int W, int H)?>("--size") { Description = "Window size, e.g. 1600x900", HelpName = "WxH", CustomParser = ParseSize };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen" };
        var dev = new Option<bool>("--dev") { Description = "Development keys and verbs" };
        var headless = new Option<bool>("--headless") { Description = "No window: fixed 1/60 s frames, nothing drawn" };
        // The lambda hands the flag's own name to the shared parser, so the error message names
        // the flag that was typed.
        var frames = new Option<int?>("--frames") { Description = "Stop after N frames", HelpName = "N", CustomParser = r => PositiveInt(r, "--frames") };
        var frameStats = new Option<bool>("--frame-stats") { Description = "Window run: time every frame (no cap, no vsync), then 120 frames of the arena's background alone; one JSON line" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame", HelpName = "PATH" };
        var script = new Option<string?>("--script") { Description = "Run a script of input and checks", HelpName = "FILE" };
        // ZeroOrOne lets the flag stand alone, which gives three cases when the options are built:
        // no flag leaves Bench null, a bare --bench becomes "sandbox", and --bench net stays
        // "net".
        var bench = new Option<string?>("--bench") { Description = "One measurement: sandbox (default), store or match", HelpName = "KIND", Arity = ArgumentArity.ZeroOrOne };
        bench.AcceptOnlyFromAmong(BenchKinds);
        // The names in the help are joined from the lab's own lists, so a scene added there shows
        // up here without an edit.
        var lab = new Option<string?>("--lab") { Description = "A lab scene instead of the game: " + string.Join(", ", Lab.LabScenario.Names) + " in the window; headless " + string.Join(", ", Lab.LabRunner.HeadlessNames) + " print their figures", HelpName = "NAME" };
        var seeds = new Option<int?>("--seeds") { Description = "Seeds 1..N for a headless lab scenario (default 6)", HelpName = "N", CustomParser = r => PositiveInt(r, "--seeds") };
        // Each --set takes one pair, so two values are written --set a=1 --set b=2. A second pair
        // after the same flag is not taken as its value.
        var set = new Option<string[]>("--set") { Description = "With --dev: write one stored value before the run (repeatable)", HelpName = "KEY=VALUE", AllowMultipleArgumentsPerToken = false };
        var get = new Option<string?>("--get") { Description = "With --dev: print one stored value and exit", HelpName = "KEY" };
        var match = new Option<bool>("--match") { Description = "Headless: whole quick-play levels with the computer in the player's slot (JSON per level and a summary)" };
        var matches = new Option<int?>("--matches") { Description = "Levels a --match run plays (default 1)", HelpName = "N", CustomParser = r => PositiveInt(r, "--matches") };
        var level = new Option<int?>("--level") { Description = "Play stored level N (0-based); in the window with --dev", HelpName = "N", CustomParser = r => ZeroOrMore(r, "--level") };
        var soak = new Option<int?>("--soak") { Description = "Headless: N levels back to back in one process (leaks, faults)", HelpName = "N", CustomParser = r => PositiveInt(r, "--soak") };
        var fuzz = new Option<int?>("--fuzz") { Description = "Headless: random clicks, keys and pad input across every screen for SECONDS of frames", HelpName = "SECONDS", CustomParser = r => PositiveInt(r, "--fuzz") };
        var difficulty = new Option<string?>("--difficulty") { Description = "The computer opponents' difficulty: easy, normal or hard (stored, like the options' choice)", HelpName = "D", CustomParser = ParseDifficulty };
        var record = new Option<string?>("--record") { Description = "With --headless --match: write the run's replay to FILE", HelpName = "FILE" };
        var player = new Option<string?>("--player") { Description = "With --headless --match: who plays the player's slot: brain (default) or simple (a plain keyboard player, for measuring)", HelpName = "WHO", CustomParser = ParsePlayer };
        var replay = new Option<string?>("--replay") { Description = "Play a replay in the window; with --headless simulate it again and print its state hash", HelpName = "FILE" };
        // Hidden only keeps a flag out of the help; it is parsed and checked like the others.
        var storeWriter = new Option<int?>("--store-writer") { Hidden = true, CustomParser = r => PositiveInt(r, "--store-writer") };
        // Kept as text with an optional argument, because a bare --host is valid. The port is
        // therefore checked after parsing and not by a CustomParser.
        var host = new Option<string?>("--host") { Description = "Host an online versus match on PORT (default 7777); it starts when the seats are filled", HelpName = "PORT", Arity = ArgumentArity.ZeroOrOne };
        var join = new Option<string?>("--join") { Description = "Join an online versus match at ADDR[:PORT] (default port 7777)", HelpName = "ADDR[:PORT]" };
        var seatsOpt = new Option<int?>("--seats") { Description = "With --host: start once N people are in (2 to 4; a headless host waits for 2, a window host for 4 or Enter)", HelpName = "N", CustomParser = ParseSeats };
        var playSeat = new Option<bool>("--play-seat") { Description = "With --headless --host: the host plays the first seat itself, steered by a plain pilot" };
        var name = new Option<string?>("--name") { Description = "Your seat's name in an online match", HelpName = "NAME" };
        var loss = new Option<double?>("--loss") { Description = "With --bench net: the share of datagrams lost on each hop (default 0.05)", HelpName = "P", CustomParser = ParseLoss };
        var delay = new Option<int?>("--delay") { Description = "With --bench net: one-way delay on each hop in ms, ±5 ms (default 50)", HelpName = "MS", CustomParser = r => ZeroOrMore(r, "--delay") };
        var paced = new Option<bool>("--paced") { Hidden = true };
        var stray = new Option<int?>("--stray-frame") { Hidden = true, CustomParser = r => ZeroOrMore(r, "--stray-frame") };
        var claim = new Option<string?>("--claim-version") { Hidden = true };
        var endFrame = new Option<int?>("--end-frame") { Hidden = true, CustomParser = r => PositiveInt(r, "--end-frame") };
        var soundCheck = new Option<bool>("--sound-check") { Hidden = true };
        var startupStats = new Option<bool>("--startup-stats") { Description = "In the window: print one JSON line with each start-up phase's time and the seconds from launch to the first drawn frame" };

        // An option is recognised only if it is listed here. A new flag needs three edits: its
        // declaration, this list and its copy into RunOptions below.
        var root = new RootCommand("Ragline: ragdoll stickmen fight on small side-view arenas.")
        {
            dataDir, seed, size, fullscreen, dev, headless, frames, frameStats, screenshot, script, bench, lab, seeds, set, get, match, matches, level, soak, fuzz, storeWriter, soundCheck, difficulty, record, replay, startupStats, host, join, seatsOpt, playSeat, name, loss, delay, paced, stray, player, claim, endFrame,
        };

        // Bad input does not throw here; it is collected in result.Errors, including what the
        // custom parsers add.
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            // A player with several mistakes sees them all at once, unlike the checks further
            // down, which stop at the first.
            foreach (var e in result.Errors) Console.Error.WriteLine("ragline: " + e.Message);
            Console.Error.WriteLine("Try 'ragline --help'.");
            return new Parsed(null, 2, true, result);
        }
        // --help and --version are answered by the parser itself
        if (result.Action is not null && result.CommandResult.Command == root && result.Tokens.Any(t => t.Value is "--help" or "-h" or "-?" or "--version"))
            return new Parsed(null, result.Invoke(), true, result);

        // The index is -1 without an equals sign and 0 with an empty key, and both are refused.
        // "a=" passes with an empty value, and "a=b=c" passes because only the first sign is
        // looked at.
        foreach (var kv in result.GetValue(set) ?? Array.Empty<string>())
            if (kv.IndexOf('=') <= 0)
            {
                Console.Error.WriteLine($"ragline: --set wants KEY=VALUE, not '{kv}'");
                return new Parsed(null, 2, true, result);
            }
        // GetResult asks whether the flag was typed at all, whatever its value.
        if ((result.GetResult(set) != null || result.GetResult(get) != null) && !result.GetValue(dev))
        {
            Console.Error.WriteLine("ragline: --set and --get need --dev");
            return new Parsed(null, 2, true, result);
        }
        // Stays null unless hosting was asked for, so the checks below also use it to mean "this
        // run is a host".
        int? hostPort = null;
        // GetValue is null both for a bare --host and for no --host, so presence has to be tested
        // first. A bare flag then takes the default port, and text that gives no port is refused.
        if (result.GetResult(host) != null)
        {
            var text = result.GetValue(host);
            if (text == null) hostPort = Online.OnlineAddress.DefaultPort;
            else if (Online.OnlineAddress.Port(text) is int p) hostPort = p;
            else return Refuse($"--host wants a port from 1 to 65535, not '{text}'", result);
        }
        // The address is parsed only to test it; the text as typed is what goes into the options.
        var joinText = result.GetValue(join);
        if (joinText != null && Online.OnlineAddress.Parse(joinText) == null) return Refuse($"--join wants ADDRESS or ADDRESS:PORT, not '{joinText}'", result);
        // Comes after both values were checked on their own, so a bad port or address is reported
        // before the clash.
        if (hostPort != null && joinText != null) return Refuse("--host and --join cannot go together", result);
        if (hostPort == null && (result.GetResult(seatsOpt) != null || result.GetValue(playSeat))) return Refuse("--seats and --play-seat need --host", result);
        // The check above has already made sure that --play-seat comes with --host, so only the
        // headless half is left to test.
        if (result.GetValue(playSeat) && !result.GetValue(headless)) return Refuse("--play-seat is for a headless host (a window host always plays its seat)", result);
        // Tested by presence because 0 is a legal frame here and must need --dev too.
        if (result.GetResult(stray) != null && !result.GetValue(dev)) return Refuse("--stray-frame needs --dev", result);
        if (result.GetResult(claim) != null && !result.GetValue(dev)) return Refuse("--claim-version needs --dev", result);
        if (result.GetResult(endFrame) != null && !result.GetValue(dev)) return Refuse("--end-frame needs --dev", result);
        // Null without --size, in which case width and height fall back to 1280 and 720 together.
        var sz = result.GetValue(size);
        // Defaults are filled in here for size, bench kind, seeds and matches. Other nullable
        // values pass through as null, which leaves the choice to the code that reads them.
        var opts = new RunOptions
        {
            DataDir = result.GetValue(dataDir),
            Seed = result.GetValue(seed),
            Width = sz?.W ?? 1280,
            Height = sz?.H ?? 720,
            Fullscreen = result.GetValue(fullscreen),
            Dev = result.GetValue(dev),
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            Screenshot = result.GetValue(screenshot),
            FrameStats = result.GetValue(frameStats),
            Script = result.GetValue(script),
            Bench = result.GetResult(bench) is null ? null : result.GetValue(bench) ?? "sandbox",
            Lab = result.GetValue(lab),
            Seeds = result.GetValue(seeds) ?? 6,
            StoreWriter = result.GetValue(storeWriter),
            SoundCheck = result.GetValue(soundCheck),
            Set = result.GetValue(set) ?? Array.Empty<string>(),
            Get = result.GetValue(get),
            Match = result.GetValue(match),
            Matches = result.GetValue(matches) ?? 1,
            Level = result.GetValue(level),
            Soak = result.GetValue(soak),
            Fuzz = result.GetValue(fuzz),
            Difficulty = result.GetValue(difficulty),
            Record = result.GetValue(record),
            Player = result.GetValue(player),
            Replay = result.GetValue(replay),
            Host = hostPort,
            Join = joinText,
            Seats = result.GetValue(seatsOpt),
            PlaySeat = result.GetValue(playSeat),
            Name = result.GetValue(name),
            Loss = result.GetValue(loss),
            Delay = result.GetValue(delay),
            Paced = result.GetValue(paced),
            StrayFrame = result.GetValue(stray),
            ClaimVersion = result.GetValue(claim),
            EndFrame = result.GetValue(endFrame),
            StartupStats = result.GetValue(startupStats),
        };
        return new Parsed(opts, 0, false, result);
    }

    /// <summary>
    /// The match is exact, so "Brain" is refused. As in the other parsers, the null returned after
    /// AddError is never read as "not given", because Parse stops on the error first.
    /// </summary>
    static string? ParsePlayer(ArgumentResult r)
    {
        // With no token the text is empty, which fails the test below with a readable message
        // instead of an index exception.
        var s = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (s is "brain" or "simple") return s;
        r.AddError($"--player wants brain or simple, not '{s}'");
        return null;
    }

    /// <summary>
    /// For rules broken after the parser itself found no error. It prints one line and returns exit
    /// code 2, the same code as a parse error; the caller must return its result at once.
    /// </summary>
    static Parsed Refuse(string message, ParseResult result)
    {
        Console.Error.WriteLine("ragline: " + message);
        return new Parsed(null, 2, true, result);
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so "+3" and " 3" are refused along with 1 and 5.
    /// </summary>
    static int? ParseSeats(ArgumentResult r)
    {
        var s = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v is >= 2 and <= 4) return v;
        r.AddError($"--seats wants 2, 3 or 4, not '{s}'");
        return null;
    }

    /// <summary>
    /// The invariant culture makes the decimal sign a point on every machine: "0.05" and "5e-2"
    /// both give 0.05, while "0,05" is refused. 1 is refused, and so is NaN, since it fails both
    /// comparisons.
    /// </summary>
    static double? ParseLoss(ArgumentResult r)
    {
        var s = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && v < 1) return v;
        r.AddError($"--loss wants a share from 0 to below 1, e.g. 0.05, not '{s}'");
        return null;
    }

    static string? ParseDifficulty(ArgumentResult r)
    {
        var s = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // The canonical name goes into the options, not the text as typed; null means the word is
        // unknown.
        var name = Control.Difficulty.Canonical(s);
        if (name == null) r.AddError($"--difficulty wants easy, normal or hard, not '{s}'");
        return name;
    }

    /// <summary>
    /// Covers the whole ulong range. "-1" fails because signs are not allowed, and a number too
    /// large fails to parse instead of wrapping round.
    /// </summary>
    static ulong? ParseSeed(ArgumentResult r)
    {
        var s = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v)) return v;
        r.AddError($"--seed wants a whole number of 0 or more, not '{s}'");
        return null;
    }

    /// <summary>
    /// Refuses 0 as well as anything beyond int, such as 2147483648. The name is used only in the
    /// message.
    /// </summary>
    static int? PositiveInt(ArgumentResult r, string name)
    {
        var s = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0) return v;
        r.AddError($"{name} wants a whole number above 0, not '{s}'");
        return null;
    }

    /// <summary>
    /// For values where 0 has a meaning, such as the 0-based level or a delay of 0 ms.
    /// </summary>
    static int? ZeroOrMore(ArgumentResult r, string name)
    {
        var s = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v >= 0) return v;
        r.AddError($"{name} wants a whole number of 0 or more, not '{s}'");
        return null;
    }

    static (int, int)? ParseSize(ArgumentResult r)
    {
        var s = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Lower-casing first lets "1600X900" work too. "1600x900x2" splits into three parts and is
        // refused by the length test.
        var parts = s.ToLowerInvariant().Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w >= 320 && h >= 180 && w <= 16384 && h <= 16384)
            return (w, h);
        // Also reached by a side above 16384, although the message names only the lower limit.
        r.AddError($"--size wants WIDTHxHEIGHT of at least 320x180, e.g. 1600x900, not '{s}'");
        return null;
    }
}
