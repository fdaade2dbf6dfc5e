using System.Numerics;
using Raylib_cs;
using Ridgeline.Platform.Rendering;

namespace Ridgeline;

/// <summary>Game values to Raylib values. Space conversion itself lives in <see cref="Handedness"/>.</summary>
static class RaylibValues
{
    public static Color ToColor(Colour c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);

    static byte Byte(float f) => float.IsNaN(f) ? (byte)0 : (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
}
