using System.Numerics;

namespace Ridgeline.Platform.UI;

/// <summary>The pointer as a press handler sees it: window pixels, Y down.</summary>
public readonly record struct PointerInfo(Vector2 Position, Vector2 Delta, Vector2 PressPosition);
