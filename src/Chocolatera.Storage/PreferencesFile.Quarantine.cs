using Chocolatera.Platform;

namespace Chocolatera.Storage;

// Reading the save at start: a file that does not read is moved aside under a dated name and the
// newest good copy is used instead; temporaries a crash left behind are removed.
public partial class PreferencesFile
{
    // Only the lock holder's temporaries can be left over, from a run that was killed mid-write.
    private static void RemoveTemporaries(IFiles files, string path)
    {
        foreach (string suffix in (ReadOnlySpan<string>)["", ".1", ".2"])
        {
            string temp = path + suffix + ".tmp";
            try
            {
                GuardedFile.ClearLeftOver(temp, files);
            }
            catch (Exception)
            {
                // A link or another user's file stays; the write that meets it says so.
            }
        }
    }

    private static (MemoryPreferences Values, bool NeedsWrite, string? HoldReason) Load(string path, IFiles files, ILog log)
    {
        var values = new List<KeyValuePair<string, float>>();
        var dropped = new List<string>();
        string? hold = null;
        string name = System.IO.Path.GetFileName(path);
        bool mainMissing = false, anyFound = false;
        string[] copies = [path, path + ".1", path + ".2"];
        for (int i = 0; i < copies.Length; i++)
        {
            string copy = copies[i];
            byte[]? bytes;
            try
            {
                bytes = files.Read(copy);
            }
            catch (NotRegularFileException e)
            {
                // Renaming someone's FIFO or device aside is not the game's business; nor is playing
                // a session that cannot be saved.
                throw new SaveUnusableException(path, $"The save cannot be read: {e.Message} Move it away, or start the game with --prefs PATH.", e);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                anyFound = true;
                if (i == 0)
                {
                    hold = $"No se puede leer {name}; no se escribe encima.";
                    log.Line($"No se pudo leer la partida guardada {copy}: {e.Message} El juego no guardará en esta sesión, para no escribir encima.");
                }
                else
                    log.Line($"No se pudo leer la copia anterior {copy}: {e.Message}");
                continue;
            }
            if (bytes is null)
            {
                mainMissing |= i == 0;
                continue;
            }
            anyFound = true;
            string why;
            bool read;
            var limits = new ReadLimits(KnownKeys);
            try
            {
                read = SaveJson.TryRead(bytes, values, dropped, limits, out why);
            }
            catch (Exception e)
            {
                // Whatever the reader does with a file, the next copy still gets its turn.
                read = false;
                why = $"no se puede leer ({e.GetType().Name}: {e.Message})";
            }
            // A file of which nothing at all is a number is as good as damaged.
            if (read && values.Count == 0 && dropped.Count > 0)
            {
                read = false;
                why = $"ninguna clave tiene un número ({string.Join(", ", dropped.Select(k => $"\"{k}\""))})";
            }
            if (!read)
            {
                TryMoveAside(files, copy, $"La partida guardada {copy} está dañada: {why}.", log, ref hold, name);
                continue;
            }
            bool needsWrite = i > 0;
            if (dropped.Count > 0 || limits.OtherDropped > 0)
            {
                foreach (string key in dropped)
                    log.Line($"El valor de \"{key}\" en la partida guardada {copy} no es un número; se descarta esa clave y se conservan las demás.");
                if (limits.MoreDropped > 0)
                    log.Line($"Otras {limits.MoreDropped} claves de {copy} tampoco tienen un número y se descartan.");
                if (limits.OtherDropped > 0)
                    log.Line($"{copy} tiene más claves desconocidas de las que se guardan ({limits.MaxOtherKeys} claves, {limits.MaxOtherChars} caracteres de nombre): se descartan {limits.OtherDropped}.");
                // The player's file as it was stays beside the save, for a look or a repair by hand.
                string what = dropped.Count > 0
                    ? $"La partida guardada {copy} tiene {dropped.Count + limits.MoreDropped} clave(s) que no son números."
                    : $"La partida {copy} tiene claves de más.";
                if (TryMoveAside(files, copy, what, log, ref hold, name))
                    needsWrite = true;
            }
            if (i > 0)
                log.Line(mainMissing
                    ? $"Falta la partida guardada {path}; se empieza desde la copia anterior {copy}."
                    : $"Se empieza desde la copia anterior {copy}.");
            return (new MemoryPreferences(values), needsWrite && hold is null, hold);
        }
        log.Line(anyFound
            ? "No queda ninguna copia buena de la partida; se empieza con los valores por defecto."
            : $"Aún no hay partida guardada en {path}; empieza una partida nueva.");
        return (new MemoryPreferences(), false, hold);
    }

    private static bool TryMoveAside(IFiles files, string copy, string what, ILog log, ref string? hold, string name)
    {
        try
        {
            string aside = MoveAside(files, copy);
            log.Line($"{what} Se ha apartado a {aside}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            hold ??= $"{name} tiene daños y no se puede apartar; no se escribe encima.";
            log.Line($"{what} No se pudo apartar ({e.Message}), así que el juego no guardará en esta sesión, para no escribir encima.");
            return false;
        }
    }

    // A dated name that is never reused: nothing the player had is overwritten.
    private static string MoveAside(IFiles files, string path)
    {
        string stem = $"{path}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}";
        for (int n = 1; ; n++)
        {
            string aside = n == 1 ? stem : $"{stem}-{n}";
            if (files.Exists(aside))
                continue;
            files.MoveAside(path, aside);
            return aside;
        }
    }
}
