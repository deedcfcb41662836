/*
 * Covers the table that ties game actions to keys, mouse buttons and pad buttons: its defaults,
 * rebinding, saving and the reading of stored text. Each action has three key slots and two pad
 * slots. InputBindings.Current is the shared table in use, so tests that rebind work on a copy
 * from Defaults or Clone, and Save is what makes such a copy current. A stored line goes through
 * Parse, which falls back to defaults for what it cannot use.
 */
using Ragline.Control;
using Ragline.Platform.Input;
using Ragline.Progress;
using Ragline.Tests.Progress;

namespace Ragline.Tests.Stickman;

[Collection(PersistenDataCollection.Name)]
public sealed class InputBindingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates and disposes one instance of the class per test case, so each case gets a
    /// TempStore of its own.
    /// </summary>
    readonly TempStore store = new();

    public void Dispose() => store.Dispose();

    static Binding K(Key k) => Binding.Of(k);

    // Unrebound, the player's input reads exactly the keys and buttons it always has.
    [Theory]
    [InlineData(GameAction.MoveLeft, Key.A, PadButton.DpadLeft)]
    [InlineData(GameAction.MoveLeft, Key.Left, PadButton.DpadLeft)]
    [InlineData(GameAction.MoveRight, Key.D, PadButton.DpadRight)]
    [InlineData(GameAction.MoveRight, Key.Right, PadButton.DpadRight)]
    [InlineData(GameAction.Jump, Key.W, PadButton.FaceDown)]
    [InlineData(GameAction.Jump, Key.Up, PadButton.FaceDown)]
    [InlineData(GameAction.Jump, Key.Space, PadButton.FaceDown)]
    [InlineData(GameAction.Attack, Key.J, PadButton.FaceLeft)]
    [InlineData(GameAction.Attack, Key.J, PadButton.RightTrigger)]
    [InlineData(GameAction.PowerUp1, Key.One, PadButton.LeftShoulder)]
    [InlineData(GameAction.PowerUp2, Key.Two, PadButton.RightShoulder)]
    [InlineData(GameAction.PowerUp3, Key.Three, PadButton.FaceUp)]
    [InlineData(GameAction.Pause, Key.Escape, PadButton.Start)]
    public void Defaults_are_the_built_in_controls(GameAction action, Key key, PadButton button)
    {
        var b = InputBindings.Current;
        var input = new InputState();
        // Key and button go down within one poll, so both count as held and as newly pressed. The
        // pad has to be marked available, and using pad 1 shows that the index is respected.
        input.BeginPoll(); input.SetKey(key, true); input.SetPadAvailable(1, true); input.SetPadButton(1, button, true); input.EndPoll();
        Assert.True(b.KeyDown(input, action) && b.KeyPressed(input, action), $"{key} works {action}");
        Assert.True(b.PadDown(input, 1, action) && b.PadPressed(input, 1, action), $"{button} works {action}");
        // The same input is then tried on the other actions, which catches a default that is bound
        // to two of them.
        foreach (var other in InputBindings.Actions)
            if (other != action) Assert.False(b.KeyDown(input, other) || b.PadDown(input, 1, other), $"{key}/{button} works only {action}, not {other}");
    }

    [Fact]
    public void The_right_mouse_button_and_a_trigger_axis_attack()
    {
        var b = InputBindings.Current;
        var input = new InputState();
        // The trigger is set as an axis here, not as a button. A value of 0.6 is far enough to
        // count as the RightTrigger button, which is bound to attack.
        input.BeginPoll(); input.SetSecondaryDown(true); input.SetPadAvailable(0, true); input.SetPadAxis(0, PadAxis.RightTrigger, 0.6f); input.EndPoll();
        Assert.True(b.KeyDown(input, GameAction.Attack));
        Assert.True(b.PadDown(input, 0, GameAction.Attack));
    }

    // (action, pad column, slot, new input) → where things end up; a conflict swaps, an unbound input just takes the slot
    public static TheoryData<GameAction, bool, int, Binding, GameAction, int, Binding> Rebinds => new()
    {
        // J belongs to attack: attack's first slot gets jump's old W
        { GameAction.Jump, false, 0, K(Key.J), GameAction.Attack, 0, K(Key.W) },
        // a swap within one action
        { GameAction.Jump, false, 0, K(Key.Space), GameAction.Jump, 2, K(Key.W) },
        // an empty slot taking a bound key leaves the other slot empty
        { GameAction.PowerUp1, false, 1, K(Key.A), GameAction.MoveLeft, 0, Binding.None },
        // a free key: nothing else changes
        { GameAction.Jump, false, 0, K(Key.K), GameAction.Jump, 1, K(Key.Up) },
        { GameAction.Attack, false, 2, Binding.MouseRight, GameAction.Attack, 1, Binding.None },
        { GameAction.Jump, true, 0, Binding.Of(PadButton.FaceLeft), GameAction.Attack, 0, Binding.Of(PadButton.FaceDown) },
    };

    [Theory]
    [MemberData(nameof(Rebinds))]
    public void Rebinding_swaps_a_conflict(GameAction action, bool pad, int slot, Binding input, GameAction otherAction, int otherSlot, Binding otherAfter)
    {
        var b = InputBindings.Defaults();
        // Rebind exchanges the contents of two slots. Jump starts as W, Up, Space: putting Space
        // into slot 0 moves W to slot 2. When the target slot was empty, as with A for PowerUp1,
        // the emptiness moves too and MoveLeft loses its first key.
        Assert.True(b.Rebind(action, pad, slot, input));
        Assert.Equal(input, b.Get(action, pad, slot));
        Assert.Equal(otherAfter, b.Get(otherAction, pad, otherSlot));
        // nothing is bound twice
        var seen = new HashSet<Binding>();
        // Add returns false for a binding already seen, so a duplicate fails at once. Empty slots
        // are skipped because several may be empty together. Only the column that was changed is
        // scanned.
        foreach (var a in InputBindings.Actions)
            for (int s = 0; s < (pad ? InputBindings.PadSlots : InputBindings.KeySlots); s++)
                if (b.Get(a, pad, s) is { IsNone: false } x) Assert.True(seen.Add(x), $"{x.Name} bound once");
    }

    [Theory]
    [InlineData(true, 0)]     // a key into the pad column
    [InlineData(false, 3)]    // no fourth key slot
    public void A_rebind_that_does_not_fit_changes_nothing(bool pad, int slot)
    {
        var b = InputBindings.Defaults();
        // Refusal is reported by the return value, not by an exception. Each case also tries the
        // opposite mismatch, a pad button in the key column, and the final comparison shows that
        // none of the attempts left a trace.
        Assert.False(b.Rebind(GameAction.Jump, pad, slot, K(Key.K)));
        Assert.False(b.Rebind(GameAction.Jump, false, 0, Binding.Of(PadButton.FaceUp)));
        Assert.True(b.SameAs(InputBindings.Defaults()));
    }

    [Fact]
    public void Saved_bindings_survive_a_restart_and_reach_the_input_at_once()
    {
        // The clone keeps the rebinding out of the shared table until Save. After that, Current
        // has to answer to K without a restart, and after the restart it has to be read back from
        // the store with the same content.
        var b = InputBindings.Current.Clone();
        b.Rebind(GameAction.Jump, false, 0, K(Key.K));
        b.Save();
        var input = new InputState();
        input.BeginPoll(); input.SetKey(Key.K, true); input.EndPoll();
        Assert.True(InputBindings.Current.KeyPressed(input, GameAction.Jump));
        store.Restart();
        Assert.True(InputBindings.Current.SameAs(b));
        Assert.Equal(b.Serialize(), InputBindings.Parse(b.Serialize()).Serialize());
    }

    /// <summary>
    /// Entries are separated by semicolons and read as action=keys/pad buttons, with K or P before
    /// a number and a dash for an empty slot.
    /// </summary>
    [Theory]
    [InlineData("Jump=K75,K265,K32/P7,-", GameAction.Jump, Key.K)]          // one action given: the rest keep their defaults
    [InlineData("Jump=K75,K265/P7,-;Attack=K75,-,-/P8,-", GameAction.Attack, Key.K)]   // a short entry keeps its defaults
    [InlineData("Nonsense=1;Jump=X9,-,-/-,-", GameAction.Jump, Key.W)]
    [InlineData("Jump=K75,-,-/K75,-", GameAction.Jump, Key.W)]               // a key in the pad column
    public void A_stored_line_is_read_entry_by_entry(string line, GameAction action, Key firstKey)
    {
        // An entry with any bad part is dropped whole. In the last case K75 is a valid first key,
        // yet Jump keeps W because of the key among the pad buttons. In the second, Jump lists two
        // keys where three are needed, so K stays free for Attack.
        var b = InputBindings.Parse(line);
        Assert.Equal(K(firstKey), b.Get(action, false, 0));
        Assert.Equal(K(Key.D), b.Get(GameAction.MoveRight, false, 0));
    }
}
