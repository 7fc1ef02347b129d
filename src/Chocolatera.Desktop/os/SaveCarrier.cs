using System.Globalization;
using System.Text;
using Chocolatera.Platform;
using Raylib_cs;

namespace Chocolatera.Desktop;

/// <summary>
/// A carried save on this machine: the system's clipboard through the window, and
/// <c>partida-exportada.txt</c> beside the save, each written whole through a temporary file
/// renamed over it. What cannot be done is logged, never thrown.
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

    public string? FromFile()
    {
        string path = Path.Combine(_folder, ExportName);
        switch (RegularFile.Check(path))
        {
            case null:
                return null;
            case false:
                // A pipe would wait for a writer for ever, on the frame's thread.
                _log.Line($"{path} no es un archivo normal; no se lee");
                return null;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > MaxRead)
            {
                _log.Line($"{path} es demasiado grande para ser una partida exportada");
                return null;
            }
            var bytes = new byte[Math.Min(stream.Length, MaxRead)];
            stream.ReadExactly(bytes);
            return Encoding.UTF8.GetString(bytes);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Line($"No se pudo leer {path}: {ex.Message}");
            return null;
        }
    }

    public string? KeepCopy(string line)
    {
        string name = $"partida-antes-de-importar-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.txt";
        return Write(name, line) ? name : null;
    }

    private bool Write(string name, string line)
    {
        string path = Path.Combine(_folder, name);
        string temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, line + "\n", new UTF8Encoding(false));
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Line($"No se pudo escribir {path}: {ex.Message}");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
            return false;
        }
    }
}
