/*
 * Holds an immutable RGBA value compared channel by channel. The operators and Lerp leave channels
 * unclamped, so values above 1 survive until ToHex, which limits them and rounds to bytes.
 * TryParseHex goes the other way, packing the digits into one integer and splitting it through
 * FromBytes.
 */
using System.Globalization;
using System.Numerics;

namespace Ridgeline.Platform.Rendering;

/// <summary>A colour as four floats, usually in [0, 1]; components outside that range are kept (HDR tints).</summary>
public readonly record struct Colour(float R, float G, float B, float A = 1f)
{
    public static Colour White => new(1f, 1f, 1f, 1f);
    public static Colour Black => new(0f, 0f, 0f, 1f);
    public static Colour Clear => new(0f, 0f, 0f, 0f);
    public static Colour Red => new(1f, 0f, 0f, 1f);
    public static Colour Green => new(0f, 1f, 0f, 1f);
    public static Colour Blue => new(0f, 0f, 1f, 1f);
    public static Colour Yellow => new(1f, 0.92f, 0.016f, 1f);
    public static Colour Cyan => new(0f, 1f, 1f, 1f);
    public static Colour Magenta => new(1f, 0f, 1f, 1f);
    public static Colour Grey => new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Mixes two colours; t is clamped to [0, 1].</summary>
    public static Colour Lerp(Colour a, Colour b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Colour(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Colour WithAlpha(float a) => this with { A = a };

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Colour FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>From 0..255 bytes.</summary>
    public static Colour FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA" (the '#' may be left out).</summary>
    public static bool TryParseHex(string? text, out Colour colour)
    {
        // A failed parse yields transparent black, since default zeroes alpha too and bypasses the
        // A = 1 parameter default.
        colour = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        if (s[0] == '#') s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so they move up one byte and opaque alpha fills the gap:
        // FF8000 becomes FF8000FF, and both lengths then unpack alike.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        colour = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>"#RRGGBBAA", each channel clamped to [0, 1] and rounded.</summary>
    public string ToHex()
    {
        // Clamping first keeps each channel to two hex digits; 0.5 gives 127.5, which rounds to
        // the even 128, written 80.
        static int Ch(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return $"#{Ch(R):X2}{Ch(G):X2}{Ch(B):X2}{Ch(A):X2}";
    }

    public static Colour operator *(Colour a, Colour b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Alpha is scaled as well, so Grey * 2 has alpha 2.
    /// </summary>
    public static Colour operator *(Colour a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Colour({R}, {G}, {B}, {A})");
}
