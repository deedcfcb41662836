using Ragline.Platform;

namespace Ragline.Stickman;

/// <summary>The look of one outfit (one object per outfit id under the stickman): which headwear our art draws.</summary>
public sealed class OutfitVisual : Component
{
    /// <summary>"none", "cap", "helmet", "tophat", "crown", "mask", "horns" or "headband".</summary>
    public string kind = "none";
}
