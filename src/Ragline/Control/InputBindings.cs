using System.Text;
using Ragline.Platform;
using Ragline.Platform.Input;
using Ragline.Progress;

namespace Ragline.Control;

/// <summary>
/// The player's controls: up to three keyboard inputs and two pad buttons per action. Binding an input that
/// another slot of the same column holds swaps the two, so nothing is ever bound twice and nothing is lost.
/// The left stick always moves as well. Stored as one line of tokens.
/// </summary>
public sealed class InputBindings
{
    public const int KeySlots = 3, PadSlots = 2;
    public static readonly string StoreKey = StoredKeys.Controls.Name;
    /// <summary>A trigger held past this counts as pressed, for pads that report it as an axis only.</summary>
    public const float TriggerThreshold = 0.5f;
    public static readonly GameAction[] Actions = Enum.GetValues<GameAction>();
    static readonly int ActionCount = Actions.Length;

    readonly Binding[,] keys = new Binding[ActionCount, KeySlots];
    readonly Binding[,] pads = new Binding[ActionCount, PadSlots];

    static InputBindings? current;
    static object? currentStore;

    public static InputBindings Defaults()
    {
        var b = new InputBindings();
        b.RestoreDefaults();
        return b;
    }

    public void RestoreDefaults()
    {
        Array.Clear(keys); Array.Clear(pads);
        Set(GameAction.MoveLeft, new[] { Binding.Of(Key.A), Binding.Of(Key.Left) }, PadButton.DpadLeft);
        Set(GameAction.MoveRight, new[] { Binding.Of(Key.D), Binding.Of(Key.Right) }, PadButton.DpadRight);
        Set(GameAction.Jump, new[] { Binding.Of(Key.W), Binding.Of(Key.Up), Binding.Of(Key.Space) }, PadButton.FaceDown);
        Set(GameAction.Attack, new[] { Binding.Of(Key.J), Binding.MouseRight }, PadButton.FaceLeft, PadButton.RightTrigger);
        Set(GameAction.PowerUp1, new[] { Binding.Of(Key.One) }, PadButton.LeftShoulder);
        Set(GameAction.PowerUp2, new[] { Binding.Of(Key.Two) }, PadButton.RightShoulder);
        Set(GameAction.PowerUp3, new[] { Binding.Of(Key.Three) }, PadButton.FaceUp);
        Set(GameAction.Pause, new[] { Binding.Of(Key.Escape) }, PadButton.Start);
    }

    void Set(GameAction a, Binding[] k, params PadButton[] p)
    {
        for (int i = 0; i < k.Length; i++) keys[(int)a, i] = k[i];
        for (int i = 0; i < p.Length; i++) pads[(int)a, i] = Binding.Of(p[i]);
    }

    public Binding Get(GameAction a, bool pad, int slot) => pad ? pads[(int)a, slot] : keys[(int)a, slot];

    /// <summary>
    /// Puts an input into a slot. If another slot of the same column holds it, that slot takes the one this
    /// slot had (a swap). False when the input does not belong in the column (a pad button in a key slot).
    /// </summary>
    public bool Rebind(GameAction a, bool pad, int slot, Binding input)
    {
        if (input.IsNone || input.IsPad != pad || slot < 0 || slot >= (pad ? PadSlots : KeySlots)) return false;
        var table = pad ? pads : keys;
        var old = table[(int)a, slot];
        for (int i = 0; i < ActionCount; i++)
            for (int s = 0; s < table.GetLength(1); s++)
                if (table[i, s] == input) table[i, s] = old;
        table[(int)a, slot] = input;
        return true;
    }

    public bool SameAs(InputBindings other)
    {
        for (int i = 0; i < ActionCount; i++)
        {
            for (int s = 0; s < KeySlots; s++) if (keys[i, s] != other.keys[i, s]) return false;
            for (int s = 0; s < PadSlots; s++) if (pads[i, s] != other.pads[i, s]) return false;
        }
        return true;
    }

    // ---------------------------------------------------------------- reading the input

    public bool KeyDown(InputState input, GameAction a)
    {
        for (int s = 0; s < KeySlots; s++)
        {
            var b = keys[(int)a, s];
            if (b.Kind == BindingKind.Key && input.KeyDown((Key)b.Code)) return true;
            if (b.Kind == BindingKind.Mouse && input.SecondaryDown) return true;
        }
        return false;
    }

    public bool KeyPressed(InputState input, GameAction a)
    {
        for (int s = 0; s < KeySlots; s++)
        {
            var b = keys[(int)a, s];
            if (b.Kind == BindingKind.Key && input.KeyPressed((Key)b.Code)) return true;
            if (b.Kind == BindingKind.Mouse && input.SecondaryPressed) return true;
        }
        return false;
    }

    public bool PadDown(InputState input, int p, GameAction a)
    {
        for (int s = 0; s < PadSlots; s++)
        {
            var b = pads[(int)a, s];
            if (b.Kind != BindingKind.Pad) continue;
            var button = (PadButton)b.Code;
            if (input.PadDown(p, button)) return true;
            // some pads report the triggers as axes only
            if (button == PadButton.RightTrigger && input.PadAxisValue(p, PadAxis.RightTrigger) > TriggerThreshold) return true;
            if (button == PadButton.LeftTrigger && input.PadAxisValue(p, PadAxis.LeftTrigger) > TriggerThreshold) return true;
        }
        return false;
    }

    public bool PadPressed(InputState input, int p, GameAction a)
    {
        for (int s = 0; s < PadSlots; s++)
        {
            var b = pads[(int)a, s];
            if (b.Kind == BindingKind.Pad && input.PadPressed(p, (PadButton)b.Code)) return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- storing

    /// <summary>One entry per action: "Jump=K87,K265,K32/P7,-".</summary>
    public string Serialize()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < ActionCount; i++)
        {
            if (i > 0) sb.Append(';');
            sb.Append(Actions[i]).Append('=');
            for (int s = 0; s < KeySlots; s++) { if (s > 0) sb.Append(','); sb.Append(keys[i, s].Token); }
            sb.Append('/');
            for (int s = 0; s < PadSlots; s++) { if (s > 0) sb.Append(','); sb.Append(pads[i, s].Token); }
        }
        return sb.ToString();
    }

    /// <summary>The bindings in a stored line; an action missing or garbled keeps its defaults, with a log line.</summary>
    public static InputBindings Parse(string text)
    {
        var b = Defaults();
        if (string.IsNullOrWhiteSpace(text)) return b;
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = entry.IndexOf('=');
            if (eq <= 0 || !Enum.TryParse<GameAction>(entry[..eq], out var a) || !Enum.IsDefined(a)) { Log.Warn($"controls: stored entry '{entry}' names no action; skipped"); continue; }
            var halves = entry[(eq + 1)..].Split('/');
            var k = halves[0].Split(',');
            var p = halves.Length == 2 ? halves[1].Split(',') : Array.Empty<string>();
            var kb = new Binding[KeySlots]; var pb = new Binding[PadSlots];
            bool ok = halves.Length == 2 && k.Length == KeySlots && p.Length == PadSlots;
            for (int s = 0; ok && s < KeySlots; s++) ok = Binding.TryParse(k[s], out kb[s]) && !kb[s].IsPad;
            for (int s = 0; ok && s < PadSlots; s++) ok = Binding.TryParse(p[s], out pb[s]) && (pb[s].IsNone || pb[s].IsPad);
            if (!ok) { Log.Warn($"controls: stored entry '{entry}' is garbled; {a} keeps its default controls"); continue; }
            for (int s = 0; s < KeySlots; s++) b.keys[(int)a, s] = kb[s];
            for (int s = 0; s < PadSlots; s++) b.pads[(int)a, s] = pb[s];
        }
        return b;
    }

    /// <summary>The stored bindings of the store in use, read once per store and kept until saved again.</summary>
    public static InputBindings Current
    {
        get
        {
            var store = PersistenData.Store;
            if (current == null || !ReferenceEquals(currentStore, store))
            {
                current = Parse(PersistenData.GetString(StoredKeys.Controls));
                currentStore = store;
            }
            return current;
        }
    }

    /// <summary>Writes these bindings and makes them the ones the player's input reads from the next frame.</summary>
    public void Save()
    {
        PersistenData.SetString(StoredKeys.Controls, Serialize());
        current = this;
        currentStore = PersistenData.Store;
    }

    public InputBindings Clone()
    {
        var b = new InputBindings();
        Array.Copy(keys, b.keys, keys.Length);
        Array.Copy(pads, b.pads, pads.Length);
        return b;
    }
}
