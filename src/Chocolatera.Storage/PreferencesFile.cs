using System.Text.Json;
using Chocolatera.Platform;

namespace Chocolatera.Storage;

/// <summary>
/// The saved game on disk. The game reads and writes <see cref="Values"/> in memory; the host
/// calls <see cref="Pump"/> once a frame and <see cref="Flush"/> when it must be on disk now.
/// </summary>
public sealed class PreferencesFile : IDisposable
{
    private readonly ILog _log;
    private long _written;

    private PreferencesFile(string path, MemoryPreferences values, ILog log)
    {
        Path = path;
        Values = values;
        _log = log;
        _written = values.Version;
    }

    public string Path { get; }

    public MemoryPreferences Values { get; }

    /// <summary>The usual place of the save: the user's configuration folder.</summary>
    public static string DefaultPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string baseDir = !string.IsNullOrEmpty(xdg) ? xdg
            : OperatingSystem.IsLinux() ? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config")
            : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        return System.IO.Path.Combine(baseDir, "chocolatera", "prefs.json");
    }

    public static PreferencesFile Open(string path, ILog log)
    {
        var values = new MemoryPreferences();
        if (File.Exists(path))
        {
            var doc = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(path)) ?? [];
            var loaded = new List<KeyValuePair<string, float>>();
            foreach (var (k, v) in doc)
                loaded.Add(new(k, v.GetSingle()));
            values = new MemoryPreferences(loaded);
        }
        return new PreferencesFile(path, values, log);
    }

    /// <summary>Once a frame, on the main thread: starts a write when the values changed.</summary>
    public void Pump()
    {
        if (Values.Version != _written)
            Flush();
    }

    public void Flush()
    {
        if (Values.Version == _written)
            return;
        var list = new List<KeyValuePair<string, float>>();
        Values.CopyTo(list);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
        File.WriteAllText(Path, JsonSerializer.Serialize(list.ToDictionary(kv => kv.Key, kv => kv.Value)));
        _written = Values.Version;
        _ = _log;
    }

    public void Dispose() => Flush();
}
