namespace Ragline.Platform.Physics;

/// <summary>The 32x32 layer collision table; symmetric. Everything collides by default.</summary>
public sealed class LayerTable
{
    readonly uint[] masks = new uint[32];
    public LayerTable() { for (int i = 0; i < 32; i++) masks[i] = uint.MaxValue; }
    /// <summary>Bumped by every change, so shapes pick the new table up before the next step.</summary>
    public int Version { get; private set; }
    public bool Collides(int a, int b) => (masks[a & 31] & (1u << (b & 31))) != 0;
    public void Set(int a, int b, bool collide)
    {
        if (collide) { masks[a & 31] |= 1u << (b & 31); masks[b & 31] |= 1u << (a & 31); }
        else { masks[a & 31] &= ~(1u << (b & 31)); masks[b & 31] &= ~(1u << (a & 31)); }
        Version++;
    }
    public uint MaskOf(int layer) => masks[layer & 31];
}
