using System.Globalization;

namespace Ridgeline.Platform.Maths;

/// <summary>
/// Numbers as shown to the player, always in the invariant culture so a decimal-comma
/// locale changes nothing.
/// </summary>
public static class NumberText
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// At most 7 significant digits ("15" for 15.000001, "105" for 104.99999, "37.5", "-5").
    /// Beyond 7 integer digits or below 1e-4 this switches to exponent form ("1.234568E+07"); -0 reads "0".
    /// </summary>
    public static string Float(float value)
    {
        if (value == 0f) return "0";
        return value.ToString("G7", Inv);
    }

    public static string Int(int value) => value.ToString(Inv);

    /// <summary>At least two digits: 5 → "05", 123 → "123", -5 → "-05".</summary>
    public static string TwoDigits(int value) => value.ToString("00", Inv);

    /// <summary>Rounded half to even, then at least two digits: 59.6 → "60", 2.5 → "02"; -0.4 → "00".</summary>
    public static string TwoDigits(float value)
    {
        double r = Math.Round((double)value, MidpointRounding.ToEven);
        if (r == 0) return "00";
        return r.ToString("00", Inv);
    }

    /// <summary>Thousands separated with commas: 12345 → "12,345". As with the "#,#" pattern, 0 gives "" (an empty text).</summary>
    public static string Grouped(int value) => value.ToString("#,#", Inv);

    /// <summary>A fraction as a percentage with <see cref="Float"/>'s digits: 0.3 → "30%", 0.125 → "12.5%".</summary>
    public static string Percent(float fraction) => Float(fraction * 100f) + "%";

    /// <summary>Parses invariant-culture text without throwing; false (and 0) for null, empty or bad text.</summary>
    public static bool TryParseFloat(string? text, out float value)
        => float.TryParse(text, NumberStyles.Float, Inv, out value);

    /// <summary>Parses invariant-culture text without throwing; false (and 0) for null, empty, bad or out-of-range text.</summary>
    public static bool TryParseInt(string? text, out int value)
        => int.TryParse(text, NumberStyles.Integer, Inv, out value);
}
