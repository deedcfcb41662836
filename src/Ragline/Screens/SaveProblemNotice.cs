using Ragline.Platform;
using Ragline.Platform.Ui;
using Ragline.Progress;

namespace Ragline.Screens;

/// <summary>
/// A strip across the top of every screen when the player's progress cannot be kept: the save takes no writes
/// (read-only, a full disk, an I/O error) or a write was lost. It stays while that holds, which is the rest of
/// the run. A save found empty at start-up is said for a few seconds. It never takes a click.
/// </summary>
public sealed class SaveProblemNotice : Behaviour
{
    public const float EmptySeconds = 8f;

    public Node? strip;
    public Label? label;

    string? shown;
    float emptyLeft;
    bool checkedEmpty;

    /// <summary>The text the strip shows now, or null while it is hidden.</summary>
    public string? Showing => strip != null && strip.ActiveSelf ? label?.Text : null;

    protected override void Update(float dt)
    {
        var store = PersistenData.Current;
        if (!checkedEmpty)
        {
            checkedEmpty = true;
            if (store?.FoundEmpty == true) emptyLeft = EmptySeconds;
        }
        string? text = store?.SaveProblem is string problem ? "Progress cannot be saved: " + problem
            : emptyLeft > 0f ? "Your save was found empty: this is a fresh start" : null;
        if (emptyLeft > 0f) emptyLeft -= Clock.UnscaledDeltaTime;
        if (text == shown) return;
        shown = text;
        if (label != null) label.Text = text ?? "";
        strip?.SetActive(text != null);
    }
}
