using Raylib_cs;
using Ridgeline.Platform.Core;

namespace Ridgeline;

/// <summary>The game's fonts (DejaVu Sans, regular and bold) loaded once at a large size; Raylib's own font if a file is missing.</summary>
sealed class FontLibrary : IDisposable
{
    public const int BaseSize = 64;

    public FontLibrary()
    {
        Regular = Load("DejaVuSans.ttf");
        Bold = Load("DejaVuSans-Bold.ttf");
    }

    public Font Regular { get; }
    public Font Bold { get; }

    static Font Load(string file)
    {
        var path = ContentPaths.Combine("fonts", file);
        if (File.Exists(path))
        {
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return font;
            }
        }
        Log.Warning($"font {path} could not be loaded; using the built-in font");
        return Raylib.GetFontDefault();
    }

    /// <summary>Printable ASCII, Latin-1 and a few signs the texts use (dashes, quotes, bullet, arrows, ellipsis).</summary>
    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2196, 0x2197, 0x2198, 0x2199, 0x20AC, 0x00D7, 0x2605, 0x2606, 0x25B6 });
        return list.Distinct().ToArray();
    }

    /// <summary>Extra space between letters: none for the TTF faces, Raylib's own font needs a little.</summary>
    public float SpacingFor(Font font, float size) => font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? size / 10f : 0f;

    public void Dispose()
    {
        var def = Raylib.GetFontDefault();
        if (Regular.Texture.Id != def.Texture.Id) Raylib.UnloadFont(Regular);
        if (Bold.Texture.Id != def.Texture.Id) Raylib.UnloadFont(Bold);
    }
}
