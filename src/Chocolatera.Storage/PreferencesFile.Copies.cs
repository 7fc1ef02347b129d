using System.Diagnostics;

namespace Chocolatera.Storage;

// The two older copies beside the save, refreshed every few minutes.
public partial class PreferencesFile
{
    private static readonly TimeSpan BackupInterval = TimeSpan.FromMinutes(5);

    // Each copy is replaced in one step, .2 from .1 first and then .1 from the save, so that a
    // failure at any step (a full disk) leaves both copies that were there, old or new.
    private void Backup()
    {
        _lastBackupAt = Stopwatch.GetTimestamp();
        byte[] text = _lastWritten!;
        if (_lastBackup is not null && _lastBackup.AsSpan().SequenceEqual(text))
            return;
        try
        {
            string first = Target + ".1";
            byte[]? older = _lastBackup ?? _files.Read(first);
            if (older is not null)
                WriteReplacing(Target + ".2", older);
            WriteReplacing(first, text);
            _lastBackup = text;
            _backupFailing = false;
        }
        catch (Exception e)
        {
            // What .1 holds is no longer known for sure: read it again next time.
            _lastBackup = null;
            if (!_backupFailing)
                _lines.Enqueue($"No se pudieron renovar las copias anteriores de la partida junto a {Target}: {e.Message}");
            _backupFailing = true;
        }
    }
}
