using System.Globalization;
using System.Numerics;
using Ragline.Platform;
using Ragline.Platform.Input;

namespace Ragline.Hosting;

/// <summary>What a script needs from the running game besides input.</summary>
public interface IScriptHost
{
    /// <summary>Centre of the visible, clickable button with this node name, in reference pixels.</summary>
    Vector2? FindButton(string name);
    /// <summary>Writes a stored value with the key's type (dev only); returns a problem, or "" when written.</summary>
    string SetStored(string key, string value);
    /// <summary>The stored value as --get prints it.</summary>
    string GetStored(string key);
    /// <summary>Asks for a PNG of the frame being drawn.</summary>
    void RequestShot(string path);
}

/// <summary>
/// Runs a script (one command a line, '#' comments) by feeding our own input layer, frame-exactly.
/// Grammar: wait S | click NAME | click X Y | move X Y | down | up | key K | hold K S | set KEY VALUE |
/// expect KEY VALUE | shot PATH | quit. Time is the clock's real time: real seconds in the window,
/// simulated ones headless.
/// </summary>
public sealed class ScriptRunner : IInputSource
{
    /// <summary>How long a click waits for its button to show up before the run fails.</summary>
    const double ClickPatience = 10.0;

    public sealed record Command(int Line, string Verb, string[] Args);

    readonly List<Command> commands;
    readonly Clock clock;
    readonly IScriptHost host;
    readonly bool dev;
    int next;
    double waitUntil = -1;
    Key heldKey = Key.None;
    double holdUntil = -1;
    Key tapKey = Key.None;
    int clickPhase;          // 0 idle, 1 pressed (release next frame)
    double clickDeadline = -1;
    Vector2 pointer;
    bool pointerDown;

    public ScriptRunner(IEnumerable<Command> commands, Clock clock, IScriptHost host, bool dev)
    {
        this.commands = commands.ToList();
        this.clock = clock;
        this.host = host;
        this.dev = dev;
    }

    /// <summary>A set wrote this key into the store (a recording of the run writes it into the record at this frame).</summary>
    public event Action<string>? OnStoredSet;

    public bool QuitRequested { get; private set; }
    public bool Finished => next >= commands.Count && clickPhase == 0 && heldKey == Key.None && tapKey == Key.None && waitUntil < 0;
    /// <summary>Non-zero when an expect failed or a click found no button: the run stops with it.</summary>
    public int FailureCode { get; private set; }
    public string? FailureMessage { get; private set; }

    /// <summary>Reads and checks a whole script; an unknown line stops the run before it starts.</summary>
    public static List<Command> Load(string path)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) { throw new StartupException($"cannot read script {path}: {e.Message}", 2); }
        var list = new List<Command>();
        for (int i = 0; i < lines.Length; i++)
        {
            var text = lines[i];
            int hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            var verb = parts[0].ToLowerInvariant();
            var args = parts[1..];
            string? problem = Check(verb, args);
            if (problem != null) throw new StartupException($"{path}:{i + 1}: {problem}: '{lines[i].Trim()}'", 2);
            list.Add(new Command(i + 1, verb, args));
        }
        return list;
    }

    static string? Check(string verb, string[] a) => verb switch
    {
        "wait" => a.Length == 1 && IsNumber(a[0]) ? null : "wait wants seconds",
        "click" => a.Length == 1 || a.Length == 2 && IsNumber(a[0]) && IsNumber(a[1]) ? null : "click wants a button name or X Y",
        "move" => a.Length == 2 && IsNumber(a[0]) && IsNumber(a[1]) ? null : "move wants X Y",
        "down" or "up" or "quit" => a.Length == 0 ? null : $"{verb} takes nothing",
        "key" => a.Length == 1 && ParseKey(a[0]) != Key.None ? null : "unknown key",
        "hold" => a.Length == 2 && ParseKey(a[0]) != Key.None && IsNumber(a[1]) ? null : "hold wants a key and seconds",
        "set" or "expect" => a.Length >= 2 ? null : $"{verb} wants a key and a value",
        "shot" => a.Length == 1 ? null : "shot wants a path",
        _ => "unknown command",
    };

    static bool IsNumber(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v);
    static float Num(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Keyboard key names without prefix: H, Space, Escape, Left, 1.</summary>
    public static Key ParseKey(string name)
    {
        if (name.Length == 1 && char.IsDigit(name[0])) return Key.Zero + (name[0] - '0');
        return Enum.TryParse<Key>(name, ignoreCase: true, out var k) && Enum.IsDefined(k) ? k : Key.None;
    }

    public void Poll(InputState state)
    {
        // finish what the last frame started
        if (tapKey != Key.None) { state.SetKey(tapKey, false); tapKey = Key.None; }
        if (clickPhase == 1)
        {
            // the release gets a frame of its own, or a click right after it would swallow it
            pointerDown = false; clickPhase = 0;
            Apply(state);
            return;
        }
        if (heldKey != Key.None)
        {
            if (clock.RealTime >= holdUntil - 1e-9) { state.SetKey(heldKey, false); heldKey = Key.None; }
            else { state.SetKey(heldKey, true); Apply(state); return; }
        }
        if (waitUntil >= 0)
        {
            if (clock.RealTime < waitUntil - 1e-9) { Apply(state); return; }
            waitUntil = -1;
        }

        while (next < commands.Count && FailureCode == 0 && !QuitRequested)
        {
            var c = commands[next];
            if (!Execute(c, state)) break;   // this command takes (more) frames
            next++;
            if (c.Verb is "key" or "hold" or "wait" or "click") break;
        }
        Apply(state);
    }

    void Apply(InputState state)
    {
        state.PointerPosition = pointer;
        state.SetPointerDown(pointerDown);
    }

    /// <summary>Runs one command; false when it must be tried again next frame.</summary>
    bool Execute(Command c, InputState state)
    {
        var a = c.Args;
        switch (c.Verb)
        {
            case "wait":
                waitUntil = clock.RealTime + Math.Max(0f, Num(a[0]));
                return true;
            case "move": pointer = new Vector2(Num(a[0]), Num(a[1])); return true;
            case "down": pointerDown = true; return true;
            case "up": pointerDown = false; return true;
            case "key":
                tapKey = ParseKey(a[0]);
                state.SetKey(tapKey, true);
                return true;
            case "hold":
                heldKey = ParseKey(a[0]);
                holdUntil = clock.RealTime + Math.Max(0f, Num(a[1]));
                state.SetKey(heldKey, true);
                return true;
            case "click":
                Vector2? at = a.Length == 2 ? new Vector2(Num(a[0]), Num(a[1])) : host.FindButton(a[0]);
                if (at == null)
                {
                    if (clickDeadline < 0) clickDeadline = clock.RealTime + ClickPatience;
                    if (clock.RealTime < clickDeadline) return false;
                    Fail(c, $"no button '{a[0]}' showed up within {ClickPatience:0} s");
                    return false;
                }
                clickDeadline = -1;
                pointer = at.Value;
                pointerDown = true;
                clickPhase = 1;
                return true;
            case "set":
                if (!dev) { Fail(c, "set needs --dev"); return false; }
                var problem = host.SetStored(a[0], string.Join(' ', a[1..]));
                if (problem.Length > 0) { Fail(c, problem); return false; }
                OnStoredSet?.Invoke(a[0]);
                return true;
            case "expect":
                var want = string.Join(' ', a[1..]);
                var have = host.GetStored(a[0]);
                if (have != want) { Fail(c, $"expected {a[0]} = {want}, found {have}"); return false; }
                Log.Info($"script: line {c.Line}: {a[0]} = {have} as expected");
                return true;
            case "shot": host.RequestShot(a[0]); return true;
            case "quit": QuitRequested = true; return true;
        }
        return true;
    }

    void Fail(Command c, string message)
    {
        FailureCode = 1;
        FailureMessage = $"script line {c.Line}: {message}";
        QuitRequested = true;
        Log.Error(FailureMessage);
    }
}
