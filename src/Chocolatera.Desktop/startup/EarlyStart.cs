using System.Globalization;

namespace Chocolatera.Desktop.Startup;

/// <summary>
/// What the process does before anything else: the ending signals handled, so that one that
/// comes while the game is still starting ends it saved, and a culture that can be made.
/// </summary>
internal static class EarlyStart
{
    private static readonly Lock Gate = new();
    private static List<string>? _notes;

    /// <summary>Lines for the log, once there is one: what the start had to make do with.</summary>
    public static IReadOnlyList<string> Notes
    {
        get
        {
            lock (Gate)
                return _notes ?? [];
        }
    }

    /// <summary>The first call of Main; more calls do nothing.</summary>
    public static void Run()
    {
        lock (Gate)
        {
            if (_notes is not null)
                return;
            _notes = [];
            Interrupt.Process.Register();
            if (UsableCulture() is { } note)
                _notes.Add(note);
        }
    }

    /// <summary>
    /// A locale the runtime cannot make (LANG=garbage@@) would abort the start: the message of its
    /// own failure is looked up in the very culture that fails. With the invariant culture in
    /// place for messages first, the failure falls back quietly; the game's numbers then take the
    /// invariant culture, and the log says why.
    /// </summary>
    private static string? UsableCulture()
    {
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentUICulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
        if (!culture.Equals(CultureInfo.InvariantCulture) || AskedLocale() is not { } asked)
            return null;
        return $"El idioma del sistema ({asked}) no existe para el entorno de ejecución: el juego usa la cultura invariante (números como 1,234.5).";
    }

    // The variable that names the locale, the first set in the order the runtime reads them (an
    // empty one counts), unless it names the plain C locale.
    private static string? AskedLocale()
    {
        foreach (string name in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            string? value = Environment.GetEnvironmentVariable(name);
            if (value is null)
                continue;
            return value is "C" or "POSIX" || value.StartsWith("C.", StringComparison.Ordinal) ? null : $"{name}={value}";
        }
        return null;
    }
}
