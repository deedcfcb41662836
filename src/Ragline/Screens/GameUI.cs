using Ragline.Platform;

namespace Ragline.Screens;

/// <summary>The base of every screen: one root object that the screen shows and hides.</summary>
public class GameUI : Behaviour
{
    /// <summary>The screen's root object.</summary>
    public Node? Panel;

    public void Show() => Panel?.SetActive(true);
    public void Hide() => Panel?.SetActive(false);

    /// <summary>Whether the screen's root is showing now.</summary>
    public bool IsShown => Panel != null && Panel.ActiveInHierarchy;
}
