using System.Diagnostics;
using Microsoft.Win32.SafeHandles;

namespace Chocolatera.Storage;

// The writer thread: takes the copies the main thread hands over and puts them on disk, each
// through a temporary file renamed over the save.
public partial class PreferencesFile
{
    // Under _gate.
    private long Submit(long now)
    {
        long version = Values.Version;
        CopyValues(_pending);
        AddToEveryWrite?.Invoke(_pending);
        _pendingVersion = version;
        Volatile.Write(ref _submittedVersion, version);
        _retry = false;
        Volatile.Write(ref _lastSubmit, now);
        _submitted++;
        Monitor.PulseAll(_gate);
        return _submitted;
    }

    private void CopyValues(List<KeyValuePair<string, float>> into)
    {
        // On the main thread this succeeds at once; a signal handler's Flush can race the game's
        // writes, and a changed dictionary makes the copy throw, so it tries again.
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                Values.CopyTo(into);
                return;
            }
            catch (InvalidOperationException) when (attempt < 100)
            {
                Thread.Yield();
            }
        }
    }

    private void WriterLoop()
    {
        while (true)
        {
            long seq, version;
            lock (_gate)
            {
                while (_taken == _submitted && !_stopping)
                    Monitor.Wait(_gate);
                if (_taken == _submitted)
                    return;
                seq = _taken = _submitted;
                version = _pendingVersion;
                (_pending, _writing) = (_writing, _pending);
            }
            bool ok = Write(_writing);
            lock (_gate)
            {
                if (ok && version > _durableVersion)
                    Volatile.Write(ref _durableVersion, version);
                if (!ok)
                    _retry = true;
                _done = seq;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private bool Write(List<KeyValuePair<string, float>> values)
    {
        try
        {
            ReadOnlySpan<byte> text = _json.Write(values);
            if (!OnDiskAlready(text))
            {
                _lastConfirmed = false;
                _files.CreateFolder(_folder);
                WriteReplacing(Target, text);
                _lastWritten = text.ToArray();
                _lastConfirmed = true;
            }
        }
        catch (Exception e)
        {
            _lastConfirmed = false;
            if (!_failing)
                _lines.Enqueue($"No se pudo guardar la partida en {Path}: {e.Message} El juego sigue con sus valores en memoria y lo vuelve a intentar.");
            _failing = true;
            Values.SaveProblem = ReasonOf(e);
            return false;
        }
        if (_failing)
            _lines.Enqueue($"Guardar en {Path} vuelve a funcionar.");
        _failing = false;
        Values.SaveProblem = null;
        if (_lastBackupAt == 0 || Stopwatch.GetElapsedTime(_lastBackupAt) >= BackupInterval)
            Backup();
        return true;
    }

    /// <summary>
    /// Whether the save holds these very bytes, safely: the last write went through to the
    /// folder's flush, and the file is still the one it made and reads the same. Values that
    /// changed and came back then cost no temporary file, flush or rename; anything in doubt
    /// is written again.
    /// </summary>
    private bool OnDiskAlready(ReadOnlySpan<byte> text)
    {
        if (!_lastConfirmed || _lastWritten is null || !text.SequenceEqual(_lastWritten))
            return false;
        try
        {
            if (_heldSave is not null && (Posix.FactsOf(_heldSave) is not { } mine || Posix.FactsOf(Target, followLinks: true) is not { } there || !there.SameFile(mine)))
                return false;
            return _files.Read(Target) is { } onDisk && text.SequenceEqual(onDisk);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The write that follows says what is wrong, if anything is.
            return false;
        }
    }

    /// <summary>What the player is told while the game cannot be saved: short, and in the game's words.</summary>
    private static string ReasonOf(Exception e) => e switch
    {
        IOException { HResult: Posix.ENOSPC } => "El disco está lleno.",
        IOException { HResult: Posix.EDQUOT } => "No queda espacio en la cuota del disco.",
        IOException { HResult: Posix.EROFS } => "El disco es de solo lectura.",
        UnauthorizedAccessException => "No hay permiso para escribir en la carpeta de la partida.",
        _ => "No se puede escribir en el disco.",
    };

    private void WriteReplacing(string target, ReadOnlySpan<byte> text)
    {
        try
        {
            WriteReplacingOnce(target, text);
        }
        catch (WriterGoneException)
        {
            // Nothing the writer did is taken on trust: the write starts over, in the game.
            WriteReplacingOnce(target, text);
        }
    }

    private void WriteReplacingOnce(string target, ReadOnlySpan<byte> text)
    {
        string temp = target + ".tmp";
        bool isSave = target == Target;
        SafeFileHandle? file = null;
        bool made = false;
        try
        {
            // Always a new file: after a failed flush the old one's pages cannot be trusted.
            GuardedFile.ClearLeftOver(temp, _files);
            // The mode the player gave the file is kept; an older copy is no more open than the save.
            var mode = _files.ModeOf(target) ?? _files.ModeOf(Target);
            if (!isSave && mode is { } m && _files.ModeOf(Target) is { } saveMode)
                mode = m & saveMode;
            file = _files.CreateTemp(temp, mode);
            made = true;
            _files.Write(file, text);
            _files.FlushToDisk(file);
            // Held before it becomes the save, so that the save is never a moment unheld.
            if (isSave && OperatingSystem.IsLinux())
                Posix.Hold(file);
            else
            {
                file.Dispose();
                file = null;
            }
            _files.Replace(temp, target);
            if (file is not null)
            {
                (_heldSave, file) = (file, _heldSave);
                file?.Dispose();
                file = null;
            }
        }
        catch
        {
            file?.Dispose();
            try
            {
                // Only what this write made: what stood there before it is someone else's.
                if (made && _files.Exists(temp))
                    _files.Delete(temp);
            }
            catch (Exception)
            {
                // The next write deletes it first.
            }
            throw;
        }
        _files.FlushFolder(_folder);
    }

    private void DrainLog()
    {
        while (_lines.TryDequeue(out string? line))
            _log.Line(line);
    }
}
