using System.Globalization;

namespace Ridgeline.Game.Common;

/// <summary>
/// Clock values kept as text: the local clock's 100-nanosecond ticks since the start of year 1, in decimal
/// without separators. "0" means never, which makes the matching clock ready at once.
/// </summary>
public static class TickText
{
    public const string Never = "0";

    public static string Format(ulong ticks) => ticks.ToString(CultureInfo.InvariantCulture);

    public static string Format(DateTime localTime) => Format((ulong)localTime.Ticks);

    /// <summary>
    /// Digits only (no sign, spaces or separators), within the unsigned 64-bit range.
    /// </summary>
    public static bool TryParse(string? text, out ulong ticks) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out ticks);

    /// <summary>
    /// The ticks of a stored text. Anything unreadable (empty, damaged, negative, too long) reads as 0, "never":
    /// the clock is then ready at once and the next claim writes a good value. Reading it as "now" instead
    /// would make a clock that keeps re-reading a bad value wait for ever.
    /// </summary>
    public static ulong Parse(string? text) => TryParse(text, out ulong ticks) ? ticks : 0;

    /// <summary>A tick count as a local date-time, clamped to the range a date-time can hold.</summary>
    public static DateTime ToLocalTime(ulong ticks) =>
        new(ticks > (ulong)DateTime.MaxValue.Ticks ? DateTime.MaxValue.Ticks : (long)ticks, DateTimeKind.Local);
}
