namespace Ragline.Platform.Render;

/// <summary>
/// A world drawable that is the arena's background (sky, silhouettes, slabs, the kill zone): what stays on screen
/// while the arena stands. A frame-time measurement draws these alone to learn the renderer's floor.
/// </summary>
public interface IStaticLayer : IWorldDrawable { }
