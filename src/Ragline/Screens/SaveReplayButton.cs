using Ragline.Platform;
using Ragline.Platform.Ui;
using Ragline.Replays;

namespace Ragline.Screens;

/// <summary>The results panel's "Save replay": keeps the match's record and says so until the next match writes another.</summary>
public sealed class SaveReplayButton : Behaviour
{
    public const string SaveText = "SAVE REPLAY", SavedText = "REPLAY SAVED";

    public Button? button;
    string? kept;

    public void Save()
    {
        var latest = ReplayArchive.Latest;
        if (latest != null && ReplayArchive.KeepLatest() != null) kept = latest;
    }

    protected override void Update(float dt)
    {
        if (button == null) return;
        var text = kept != null && kept == ReplayArchive.Latest ? SavedText : SaveText;
        if (button.Text != text) button.Text = text;
    }
}
