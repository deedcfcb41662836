using Ragline.Platform;
using Ragline.Platform.Ui;
using Ragline.Progress;

namespace Ragline.Screens;

/// <summary>Keeps the UI's text scale on the player's "Larger text" choice, from the frame it is switched.</summary>
public sealed class TextScaleFollower : Behaviour
{
    public UiSystem? ui;

    protected override void Awake() => Apply();
    protected override void Update(float dt) => Apply();

    void Apply()
    {
        if (ui != null) ui.TextScale = AccessibilitySettings.TextScale;
    }
}
