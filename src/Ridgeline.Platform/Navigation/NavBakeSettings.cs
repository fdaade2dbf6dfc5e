using Ridgeline.Platform.Physics;

namespace Ridgeline.Platform.Navigation;

/// <summary>How the walkable area is baked: the grid, the agent it is made for, and which layers count as ground.</summary>
public sealed record NavBakeSettings
{
    /// <summary>Side of one grid cell in metres; grown on huge scenes so the grid stays under <see cref="MaxCells"/>.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>Walkable cells keep this far from walls and drops.</summary>
    public float AgentRadius { get; init; } = 0.4f;

    /// <summary>Free height needed above a surface.</summary>
    public float AgentHeight { get; init; } = 1.8f;

    /// <summary>Highest step between neighbouring cells an agent walks up or down.</summary>
    public float MaxStep { get; init; } = 0.45f;

    /// <summary>Steepest surface, in degrees, that is still ground.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>Layers whose static colliders' tops are ground; static colliders on other layers only block.</summary>
    public int WalkableMask { get; init; } = Layers.Of(0);

    public int MaxCells { get; init; } = 1 << 20;
}
