using System.Diagnostics;
using Chocolatera.Platform;
using Chocolatera.Scenes;
using Raylib_cs;

namespace Chocolatera.Desktop.Drawing;

/// <summary>
/// The game's font: DejaVu Sans Bold, shipped beside the game so every system draws the same
/// pictures, else a bold sans-serif TrueType font of the user's system, rasterised once at a
/// large size with every glyph the game shows. Raylib's own small font is the last resort.
/// </summary>
internal static class FontLoader
{
    /// <summary>Glyphs are rasterised this tall; drawing scales them down with bilinear filtering.</summary>
    public const int BaseSize = 80;

    /// <summary>Every character the scenes can show, as the library lists them.</summary>
    public static int[] Codepoints() => [.. ScreenCharacters.All.Select(c => (int)c)];

    /// <summary>Glyphs rasterised into an atlas image, not yet on the GPU: made on any thread.</summary>
    internal sealed unsafe class Glyphs
    {
        public GlyphInfo* Info;
        public Rectangle* Recs;
        public Image Atlas;
        public int Count;

        /// <summary>Whether the atlas has raylib's white corner, which shapes may draw from.</summary>
        public bool WhiteCorner;
    }

    /// <summary>The font found and rasterised, or null. Touches no GL, so it runs beside the window's opening.</summary>
    public static unsafe Glyphs? Rasterise()
    {
        foreach (string path in Candidates())
        {
            if (!File.Exists(path))
                continue;
            byte[] data;
            try
            {
                data = File.ReadAllBytes(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            var codepoints = Codepoints();
            GlyphInfo* info;
            fixed (byte* d = data)
            fixed (int* c = codepoints)
                info = Raylib.LoadFontData(d, data.Length, BaseSize, c, codepoints.Length, FontType.Default);
            if (info is null)
                continue;
            Rectangle* recs;
            var atlas = Raylib.GenImageFontAtlas(info, &recs, codepoints.Length, BaseSize, Padding, 0);
            if (atlas.Data is null)
                continue;
            return new Glyphs { Info = info, Recs = recs, Atlas = atlas, Count = codepoints.Length, WhiteCorner = HasWhiteCorner(atlas) };
        }
        return null;
    }

    /// <summary>Puts rasterised glyphs on the GPU (the window's thread); raylib's own font when there are none.</summary>
    public static unsafe Font Upload(Glyphs? glyphs, ILog log)
    {
        if (glyphs is not null)
        {
            var texture = Raylib.LoadTextureFromImage(glyphs.Atlas);
            Raylib.UnloadImage(glyphs.Atlas);
            if (texture.Id != 0)
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                var font = Measures(glyphs);
                font.Texture = texture;
                return font;
            }
        }
        log.Line("No se encontró ninguna fuente TrueType del sistema; se usa la fuente de raylib");
        return Raylib.GetFontDefault();
    }

    /// <summary>The font's glyphs and their measures, without the atlas on the GPU: enough to lay text out.</summary>
    public static unsafe Font Measures(Glyphs glyphs) => new()
    {
        BaseSize = BaseSize,
        GlyphCount = glyphs.Count,
        GlyphPadding = Padding,
        Recs = glyphs.Recs,
        Glyphs = glyphs.Info,
    };

    /// <summary>Raylib leaves a small white square in the bottom right corner of every atlas it makes.</summary>
    private static bool HasWhiteCorner(Image image)
    {
        for (int dx = 1; dx <= 3; dx++)
        {
            for (int dy = 1; dy <= 3; dy++)
            {
                var c = Raylib.GetImageColor(image, image.Width - dx, image.Height - dy);
                if (c.R != 255 || c.G != 255 || c.B != 255 || c.A != 255)
                    return false;
            }
        }
        return true;
    }

    /// <summary>Space kept around each glyph in the atlas, as raylib keeps it.</summary>
    private const int Padding = 4;

    public static bool IsDefault(Font font) => font.Texture.Id == Raylib.GetFontDefault().Texture.Id;

    /// <summary>The font the game ships, in its own folder (or, in a macOS bundle, its Resources).</summary>
    public const string ShippedFile = "DejaVuSans-Bold.ttf";

    private static IEnumerable<string> Candidates()
    {
        yield return Path.Combine(AppContext.BaseDirectory, "fonts", ShippedFile);
        if (OperatingSystem.IsMacOS())
            yield return Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "Resources", "fonts", ShippedFile));
        if (OperatingSystem.IsWindows())
        {
            string fonts = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            foreach (var name in new[] { "segoeuib.ttf", "arialbd.ttf", "verdanab.ttf", "segoeui.ttf", "arial.ttf" })
                yield return Path.Combine(fonts, name);
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            foreach (var dir in new[] { "/System/Library/Fonts/Supplemental", "/Library/Fonts", "/System/Library/Fonts" })
                foreach (var name in new[] { "Arial Bold.ttf", "Verdana Bold.ttf", "Arial.ttf" })
                    yield return Path.Combine(dir, name);
            yield break;
        }
        // The font fontconfig would name first, at its usual places: no process to start.
        yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        yield return "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf";
        yield return "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf";
        // One limit for all the questions: an fc-match that hangs holds the start up once, briefly.
        var asking = Stopwatch.StartNew();
        foreach (var pattern in new[] { "DejaVu Sans:bold", "sans-serif:bold", "sans-serif" })
        {
            var left = MatchLimit - asking.Elapsed;
            if (left <= TimeSpan.Zero)
                yield break;
            if (Match(pattern, left) is { } found)
                yield return found;
        }
    }

    private static readonly TimeSpan MatchLimit = TimeSpan.FromSeconds(3);

    /// <summary>Asks fontconfig for the file of a pattern; raylib reads only .ttf and .otf files.</summary>
    internal static string? Match(string pattern, TimeSpan limit, string program = "fc-match")
    {
        var start = new ProcessStartInfo(program);
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(pattern);
        if (ChildProcess.Run(start, limit) is not (0, var output))
            return null;
        string file = output.Trim();
        return file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
            ? file : null;
    }
}
