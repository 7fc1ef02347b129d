namespace Chocolatera.Platform;

/// <summary>
/// The store in memory. Writes are a dictionary store; a host that keeps the values on disk
/// watches <see cref="Version"/> and takes a <see cref="CopyTo"/> when it moved.
/// </summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);

    public MemoryPreferences()
    {
    }

    public MemoryPreferences(IEnumerable<KeyValuePair<string, float>> values)
    {
        foreach (var (k, v) in values)
            _values[k] = v;
    }

    /// <summary>Changes whenever a write or delete changed what is stored.</summary>
    public long Version { get; private set; }

    public int Count => _values.Count;

    /// <summary>How many times the game asked to save now; a host that keeps the values on disk writes them when it moved.</summary>
    public long SaveRequests { get; private set; }

    public float GetFloat(string key, float defaultValue) =>
        _values.TryGetValue(key, out float v) ? v : defaultValue;

    public void SetFloat(string key, float value)
    {
        ref float slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        // Compare bits, so that -0 after 0 and a new NaN payload still count as a change.
        if (existed && BitConverter.SingleToInt32Bits(slot) == BitConverter.SingleToInt32Bits(value))
            return;
        slot = value;
        Version++;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
            Version++;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    private volatile string? _saveProblem;

    /// <summary>Set by the host that keeps the values, from any thread; see <see cref="IPreferences.SaveProblem"/>.</summary>
    public string? SaveProblem
    {
        get => _saveProblem;
        set => _saveProblem = value;
    }

    public void Save() => SaveRequests++;

    /// <summary>Copies every key and value into a reused list, for a writer off the frame's path.</summary>
    public void CopyTo(List<KeyValuePair<string, float>> into)
    {
        into.Clear();
        foreach (var kv in _values)
            into.Add(kv);
    }
}
