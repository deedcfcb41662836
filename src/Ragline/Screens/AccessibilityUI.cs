using System.Globalization;
using Ragline.Platform.Ui;
using Ragline.Progress;

namespace Ragline.Screens;

/// <summary>
/// The options' second card: camera shake scale, reduced flashes, larger text and shape markers on the
/// stickmen. Each tap writes the store at once; closing goes back to the options.
/// </summary>
public sealed class AccessibilityUI : GameUI
{
    public OptionsUI? options;
    public TweenScale? tweener;
    public Label? lbShake;
    /// <summary>The switches in order: reduce flashes, larger text, shape markers.</summary>
    public OptionSwitch[] switches = Array.Empty<OptionSwitch>();

    public void ClickShow()
    {
        // a value written behind the game's back (the development verbs) shows as it is
        AccessibilitySettings.Reload();
        Show();
        Refresh();
        if (tweener != null) { tweener.ResetToBeginning(); tweener.PlayForward(); }
    }

    public void ClickHide()
    {
        Hide();
        options?.ClickShow();
    }

    public void ShakeButton()
    {
        AccessibilitySettings.ShakeScale = AccessibilitySettings.NextShakeStep(AccessibilitySettings.ShakeScale);
        Refresh();
    }

    public void FlashesButton() { AccessibilitySettings.ReduceFlashes = !AccessibilitySettings.ReduceFlashes; Refresh(); }
    public void LargeTextButton() { AccessibilitySettings.LargeText = !AccessibilitySettings.LargeText; Refresh(); }
    public void MarkersButton() { AccessibilitySettings.ShapeMarkers = !AccessibilitySettings.ShapeMarkers; Refresh(); }

    /// <summary>"100%", "50%" or "OFF".</summary>
    public static string ShakeText(float scale) =>
        scale <= 0f ? "OFF" : MathF.Round(scale * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    void Refresh()
    {
        if (lbShake != null) lbShake.Text = ShakeText(AccessibilitySettings.ShakeScale);
        bool[] on = { AccessibilitySettings.ReduceFlashes, AccessibilitySettings.LargeText, AccessibilitySettings.ShapeMarkers };
        for (int i = 0; i < switches.Length && i < on.Length; i++) switches[i].Place(on[i]);
    }
}
