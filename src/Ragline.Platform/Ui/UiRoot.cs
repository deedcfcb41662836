namespace Ragline.Platform.Ui;

/// <summary>Marks the root node of the UI tree and links widgets to their <see cref="UiSystem"/>.</summary>
public sealed class UiRoot : Component
{
    public UiSystem System { get; internal set; } = null!;
}
