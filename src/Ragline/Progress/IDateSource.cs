namespace Ragline.Progress;

/// <summary>What "today" is for the daily missions and the daily reward: a local calendar date at midnight.</summary>
public interface IDateSource
{
    DateTime Today { get; }
}

/// <summary>The machine's local calendar.</summary>
public sealed class LocalDateSource : IDateSource
{
    public static readonly LocalDateSource Instance = new();
    public DateTime Today => DateTime.Today;
}

/// <summary>A date that only moves when told to (tests, and scripted runs that must not depend on the day).</summary>
public sealed class FixedDateSource(DateTime today) : IDateSource
{
    public DateTime Today { get; set; } = today.Date;
}
