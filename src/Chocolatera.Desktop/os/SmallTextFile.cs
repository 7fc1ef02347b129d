using System.Text;
using Chocolatera.Platform;
using Chocolatera.Storage;

namespace Chocolatera.Desktop.OS;

/// <summary>
/// A small text file of the host's own beside the save (`links.json`, `window.json`), read as
/// the save is: only a regular file, up to a size, and never through another user's link.
/// </summary>
internal static class SmallTextFile
{
    /// <summary>
    /// The file's text; null when it is missing, or, with one log line that says why and then
    /// <paramref name="otherwise"/>, when it is no regular file, is too large, cannot be read or,
    /// with <paramref name="strictUtf8"/>, is no UTF-8 text.
    /// </summary>
    public static string? Read(string path, int maxBytes, ILog log, string otherwise, bool strictUtf8 = false)
    {
        try
        {
            if (GuardedFile.Read(path, maxBytes) is not { } data)
                return null;
            var encoding = strictUtf8 ? new UTF8Encoding(false, throwOnInvalidBytes: true) : Encoding.UTF8;
            using var reader = new StreamReader(new MemoryStream(data), encoding);
            return reader.ReadToEnd();
        }
        catch (NotRegularFileException)
        {
            log.Line($"{path} no es un archivo normal y no se lee; {otherwise}");
        }
        catch (FileTooLargeException)
        {
            log.Line($"{path} ocupa más de {maxBytes / 1024} KiB y no se lee; {otherwise}");
        }
        catch (DecoderFallbackException)
        {
            log.Line($"{path} está dañado (no es texto UTF-8); {otherwise}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Line($"No se pudo leer {path} ({ex.Message}); {otherwise}");
        }
        return null;
    }
}
