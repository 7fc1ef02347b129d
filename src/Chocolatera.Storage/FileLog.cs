using System.Globalization;
using Chocolatera.Platform;

namespace Chocolatera.Storage;

/// <summary>
/// The debug log of the desktop game: every line, with its time, to standard error and to
/// <c>chocolatera.log</c> beside the save. A log that cannot be written never stops the game.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "chocolatera.log";

    // Past this size the old log becomes chocolatera.log.1, so it never grows without end.
    private const long MaxBytes = 1 << 20;

    private readonly object _gate = new();
    private readonly TextWriter? _errors;
    private StreamWriter? _file;

    /// <summary>Logs beside the save at <paramref name="savePath"/>.</summary>
    public FileLog(string savePath)
        : this(savePath, Console.Error)
    {
    }

    internal FileLog(string savePath, TextWriter? errors)
    {
        _errors = errors;
        string folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(savePath))!;
        Path = System.IO.Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var info = new FileInfo(Path);
            if (info.Exists && info.Length > MaxBytes)
                File.Move(Path, Path + ".1", overwrite: true);
            var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _file = new StreamWriter(stream) { AutoFlush = true };
        }
        catch (Exception e)
        {
            ToErrors($"The log file {Path} cannot be written ({e.Message}); logging to standard error only.");
        }
    }

    /// <summary>The log file.</summary>
    public string Path { get; }

    public void Line(string text)
    {
        string line = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + text;
        lock (_gate)
        {
            ToErrors(line);
            if (_file is null)
                return;
            try
            {
                _file.WriteLine(line);
            }
            catch (Exception e)
            {
                Close();
                ToErrors($"The log file {Path} cannot be written any more ({e.Message}); logging to standard error only.");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
            Close();
    }

    private void Close()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception)
        {
            // Nothing more can be saved of it.
        }
        _file = null;
    }

    private void ToErrors(string line)
    {
        try
        {
            _errors?.WriteLine(line);
        }
        catch (Exception)
        {
            // A closed standard error is no reason to stop the game.
        }
    }
}
