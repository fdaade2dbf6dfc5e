namespace Ridgeline.Platform.Physics;

/// <summary>Layer masks for queries: bit n stands for layer n.</summary>
public static class Layers
{
    /// <summary>Every layer.</summary>
    public const int All = ~0;

    /// <summary>The mask of one layer; 0 for a layer outside 0..31.</summary>
    public static int Of(int layer) => (uint)layer < 32u ? 1 << layer : 0;

    /// <summary>The mask of several layers.</summary>
    public static int Of(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (var l in layers) mask |= Of(l);
        return mask;
    }

    public static bool Contains(int mask, int layer) => (mask & Of(layer)) != 0;

    public static int Without(int mask, int layer) => mask & ~Of(layer);

    public static int With(int mask, int layer) => mask | Of(layer);
}
