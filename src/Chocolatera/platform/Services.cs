namespace Chocolatera.Platform;

/// <summary>Keeps log lines in memory (headless runs and tests).</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines => _lines;

    public void Line(string text) => _lines.Add(text);
}

/// <summary>The three addresses behind the link buttons; an empty one disables its button.</summary>
public sealed record LinkSettings(string Microblog, string ChatInvite, string WebSite)
{
    public static LinkSettings Defaults { get; } = new(
        "https://social.example.org/@chocolatera",
        "https://chat.example.org/invite/chocolatera",
        "https://chocolatera.example.org/");

    /// <summary>
    /// Whether an address may go to the system's opener: an absolute http or https address with
    /// a host, and no blanks or control characters that an opener could read as something else.
    /// </summary>
    public static bool IsWebAddress(string? address)
    {
        if (string.IsNullOrEmpty(address))
            return false;
        foreach (char c in address)
            if (char.IsWhiteSpace(c) || char.IsControl(c))
                return false;
        return Uri.TryCreate(address, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0;
    }

    /// <summary>An address as a log line can carry it: control characters escaped, long ones cut.</summary>
    public static string Printable(string? address)
    {
        if (address is null)
            return "";
        var sb = new System.Text.StringBuilder(Math.Min(address.Length, 200));
        foreach (char c in address)
        {
            if (sb.Length >= 200)
            {
                sb.Append('…');
                break;
            }
            if (char.IsControl(c))
                sb.Append($"\\u{(int)c:x4}");
            else
                sb.Append(c);
        }
        return sb.ToString();
    }
}

/// <summary>The pointer as the game sees it: canvas position and whether its primary button is held.</summary>
public sealed class Pointer
{
    public float x { get; internal set; }

    public float y { get; internal set; }

    public bool PrimaryHeld { get; internal set; }
}

/// <summary>Everything a running scene's behaviours may ask of the platform, whole from construction on.</summary>
public sealed class GameServices
{
    public GameServices(SceneCatalog scenes, IPreferences prefs, ILog log, IShell shell, IAudioOutput? audio = null, LinkSettings? links = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(shell);
        Prefs = prefs;
        Log = log;
        Shell = shell;
        Audio = audio ?? new SilentAudio();
        Links = links ?? LinkSettings.Defaults;
        Scenes = new SceneManager(scenes, log);
    }

    public IPreferences Prefs { get; }

    public ILog Log { get; }

    public IShell Shell { get; }

    public IAudioOutput Audio { get; }

    public LinkSettings Links { get; }

    public Pointer Pointer { get; } = new();

    public SceneManager Scenes { get; }

    /// <summary>Where a save the player carries goes and comes from; in memory unless the host gives its own.</summary>
    public ISaveCarrier Carrier { get; set; } = new MemoryCarrier();

    /// <summary>What the time the game was closed brought, until a panel has told the player; set by the host before the first scene.</summary>
    public TimeAwayReport? Away { get; set; }
}
