/*
 * Walks a list of font files and returns the first that raylib turns into a texture of its own.
 * Candidates yields the paths lazily, so outside Windows and macOS fc-match runs again only after
 * the earlier paths have failed. Load needs an open window, because the glyphs end up in a GPU
 * texture. SceneRenderer later asks IsDefault which kind of font it was given.
 */
using System.Diagnostics;
using Chocolatera.Platform;
using Raylib_cs;

namespace Chocolatera.Desktop;

/// <summary>
/// The game's font: a bold sans-serif TrueType font of the user's system, rasterised once at a
/// large size with every glyph the game shows. Raylib's own small font is the last resort.
/// </summary>
internal static class FontLoader
{
    /// <summary>Glyphs are rasterised this tall; drawing scales them down with bilinear filtering.</summary>
    public const int BaseSize = 80;

    /// <summary>Printable ASCII and the Spanish letters and marks.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
            list.Add(c);
        // These 16 join the 95 characters from 32 to 126, which makes 111 glyphs. Text with any
        // other mark needs it added here, or the atlas has no glyph for it.
        foreach (char c in "áéíóúñÁÉÍÓÚÑ¿¡üÜ")
            list.Add(c);
        return [.. list];
    }

    public static Font Load(ILog log)
    {
        foreach (string path in Candidates())
        {
            if (!File.Exists(path))
                continue;
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            // Raylib can answer a failed load with its built-in font, so a valid texture is not
            // proof enough: its id must also differ from the default's. Otherwise the next
            // candidate is tried.
            if (font.GlyphCount > 0 && font.Texture.Id != 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return font;
            }
        }
        log.Line("No se encontró ninguna fuente TrueType del sistema; se usa la fuente de raylib");
        return Raylib.GetFontDefault();
    }

    public static bool IsDefault(Font font) => font.Texture.Id == Raylib.GetFontDefault().Texture.Id;

    private static IEnumerable<string> Candidates()
    {
        if (OperatingSystem.IsWindows())
        {
            string fonts = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            // The order is the preference: bold faces first, regular ones only when no bold file
            // loads.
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
        foreach (var pattern in new[] { "DejaVu Sans:bold", "sans-serif:bold", "sans-serif" })
            if (Match(pattern) is { } found)
                yield return found;
        // Fixed paths for systems where fc-match is missing or names no usable file.
        yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        yield return "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf";
    }

    /// <summary>Asks fontconfig for the file of a pattern; raylib reads only .ttf and .otf files.</summary>
    private static string? Match(string pattern)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(pattern);
        try
        {
            using var p = Process.Start(start);
            if (p is null)
                return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }
            // Fontconfig may name a file of another format, such as a .ttc collection; null makes
            // Candidates go on to its next pattern.
            return p.ExitCode == 0 && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                ? file : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // Process.Start throws Win32Exception when fc-match is not installed, which counts as
            // no match.
            return null;
        }
    }
}
