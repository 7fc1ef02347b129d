namespace Chocolatera.Platform;

// What a host must provide, all in this file. Everything else in platform/ is the engine the
// game brings along: the scene graph, the frame loop, the step runner, widgets and labels.
//
// Two of the ports are calls the host makes rather than interfaces it implements:
// - the clock: the host calls Game.Frame once per frame, 60 times a second; the game never reads
//   the time, so growth is per frame however the host paces it;
// - input: the host queues pointer events in canvas coordinates with Game.Enqueue, between
//   frames; they are handled at the start of the next one.
// Every call, both ways, is on one thread: the host's main thread.

/// <summary>
/// The saved game: floats under keys, read with a default when the key is absent.
/// The host promises an answer at once from memory, never a throw or a wait on a disk; keeping
/// the values across launches happens off the frame's path.
/// </summary>
public interface IPreferences
{
    float GetFloat(string key, float defaultValue);

    void SetFloat(string key, float value);

    void DeleteKey(string key);

    bool HasKey(string key);

    /// <summary>
    /// Asks for the values to be on lasting storage as soon as the current frame is over, for a
    /// change the player must not lose to a crash. Ordinary writes reach it a little later.
    /// </summary>
    void Save()
    {
    }

    /// <summary>
    /// Why the values are not reaching lasting storage now, in a sentence for the player; null
    /// while they are. Read once a frame, so it must be as cheap as the reads above.
    /// </summary>
    string? SaveProblem => null;
}

/// <summary>
/// The debug log: lines of text for developers, never shown to the player.
/// The host promises to take a line at any moment and never to throw, whatever becomes of the file.
/// </summary>
public interface ILog
{
    void Line(string text);
}

/// <summary>
/// Opening addresses and quitting: what the game asks of the operating system.
/// The host promises to open only http and https addresses, in the system's browser and never
/// through a shell, logging what it cannot open; and, on quit, to end after the current frame,
/// saving first.
/// </summary>
public interface IShell
{
    void OpenUrl(string address);

    void Quit();
}

/// <summary>
/// Where audio sources play: the host's sound device, or nothing at all. The volume an output is
/// given is what the player hears (<see cref="AudioSource.HeardVolume"/>): nothing while muted.
/// The host promises never to throw, and plays silently when there is no sound device.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts the source from the beginning, also when it plays already.</summary>
    void Play(AudioSource source);

    void Stop(AudioSource source);

    void SetVolume(AudioSource source, float volume);

    bool IsPlaying(AudioSource source);
}

/// <summary>
/// Where a save a player carries to another machine goes and comes from: the system's clipboard,
/// and a file beside the save. The host promises never to throw: what it cannot do it logs, and
/// answers null or false.
/// </summary>
public interface ISaveCarrier
{
    /// <summary>The file's name, as the player finds it beside the save.</summary>
    string FileName { get; }

    bool ToClipboard(string line);

    /// <summary>Writes the line into the file beside the save, whole or not at all.</summary>
    bool ToFile(string line);

    string? FromClipboard();

    string? FromFile();

    /// <summary>Keeps the current save's line beside the save before it is replaced; the copy's name, or null.</summary>
    string? KeepCopy(string line);
}
