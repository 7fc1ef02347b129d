using System.Globalization;
using System.Text;
using Chocolatera.Platform;
using Chocolatera.Storage;
using Raylib_cs;

namespace Chocolatera.Desktop.OS;

/// <summary>
/// A carried save on this machine: the system's clipboard through the window, and
/// <c>partida-exportada.txt</c> beside the save, each written whole through the guarded writer, as
/// the save is. What cannot be done is logged, never thrown.
/// </summary>
internal sealed class SaveCarrier : ISaveCarrier
{
    public const string ExportName = "partida-exportada.txt";

    /// <summary>A line the game writes is a few hundred bytes; a larger file is not read whole.</summary>
    private const int MaxRead = 64 * 1024;

    private readonly string _folder;
    private readonly ILog _log;

    public SaveCarrier(string prefsPath, ILog log)
    {
        _folder = Path.GetDirectoryName(Path.GetFullPath(prefsPath))!;
        _log = log;
    }

    public string FileName => ExportName;

    public bool ToClipboard(string line)
    {
        try
        {
            Raylib.SetClipboardText(line);
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _log.Line($"No se pudo copiar la partida al portapapeles: {ex.Message}");
            return false;
        }
    }

    public bool ToFile(string line) => Write(ExportName, line);

    public string? FromClipboard()
    {
        try
        {
            return Raylib.GetClipboardText_();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _log.Line($"No se pudo leer el portapapeles: {ex.Message}");
            return null;
        }
    }

    public string? FromFile() =>
        SmallTextFile.Read(Path.Combine(_folder, ExportName), MaxRead, _log, "no se importa nada");

    public string? KeepCopy(string line)
    {
        string name = $"partida-antes-de-importar-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.txt";
        return Write(name, line) ? name : null;
    }

    private bool Write(string name, string line)
    {
        string path = Path.Combine(_folder, name);
        try
        {
            GuardedFile.WriteReplacing(path, Encoding.UTF8.GetBytes(line + "\n"));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Line($"No se pudo escribir {path}: {ex.Message}");
            return false;
        }
    }
}
