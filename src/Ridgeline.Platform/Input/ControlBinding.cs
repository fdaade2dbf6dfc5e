namespace Ridgeline.Platform.Input;

/// <summary>
/// What drives one named control. A button is held while any of <see cref="Positive"/> is down or the pad axis
/// is past half way. An axis reads +1 for <see cref="Positive"/>, -1 for <see cref="Negative"/> (both: 0), or the pad or
/// mouse axis when that is larger.
/// </summary>
public sealed class ControlBinding
{
    public ControlBinding(string name, ControlKind kind)
    {
        Name = name;
        Kind = kind;
    }

    public string Name { get; }
    public ControlKind Kind { get; }

    /// <summary>The keys, mouse buttons and pad buttons of a button, or the positive side of an axis.</summary>
    public IReadOnlyList<InputSource> Positive { get; init; } = Array.Empty<InputSource>();

    public IReadOnlyList<InputSource> Negative { get; init; } = Array.Empty<InputSource>();

    public PadAxis? Pad { get; init; }
    public MouseAxis? Mouse { get; init; }

    /// <summary>Flips the pad or mouse axis.</summary>
    public bool Invert { get; init; }

    /// <summary>Pad axis values smaller than this read 0.</summary>
    public float DeadZone { get; init; }

    /// <summary>
    /// For key-driven axes: how fast the smoothed value moves toward a held direction (units per second).
    /// For mouse axes: the multiplier on the pixel delta (or wheel notches).
    /// Null means no smoothing (the smoothed value equals the raw one) and, for the mouse, a multiplier of 1.
    /// </summary>
    public float? Sensitivity { get; init; }

    /// <summary>How fast the smoothed value falls back to 0 once nothing is held (units per second); null: at once.</summary>
    public float? Gravity { get; init; }

    /// <summary>When the opposite direction is pressed, the smoothed value jumps to 0 first instead of sliding through it.</summary>
    public bool Snap { get; init; } = true;

    /// <summary>Line in the bindings file (0 when built in code), for messages.</summary>
    public int Line { get; init; }

    internal bool Smoothed => Mouse == null && (Sensitivity != null || Gravity != null);

    public override string ToString() => $"{Name} ({Kind})";
}
