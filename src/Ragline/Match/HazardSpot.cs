using Ragline.Platform;

namespace Ragline.Match;

/// <summary>Where an arena places a hazard and which; the hazard itself is made from the weapons' design when the arena appears.</summary>
public sealed class HazardSpot : Behaviour
{
    public HazardDesign design = new();
}
