using Ragline.Platform;

namespace Ragline.Match;

/// <summary>An arena template with what the level rules read without placing it: its id and its group.</summary>
public sealed record MapPrefab(int id, int backgroundID, Template template);
