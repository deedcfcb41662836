namespace Ragline.Content;

/// <summary>Every number under the field (each entry of a list too) must lie in [Min, Max].</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class WithinAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}

/// <summary>The list must hold Min to Max entries; Each (when above 0) is the exact length of every inner list.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class CountAttribute(int min, int max = int.MaxValue) : Attribute
{
    public int Min { get; } = min;
    public int Max { get; } = max;
    public int Each { get; init; }
}

/// <summary>
/// The shipped file must give this field, though the record keeps a default: the record is shared with files
/// players make, and those may leave it out (the default is theirs alone).
/// </summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class ShippedGivesAttribute : Attribute;
