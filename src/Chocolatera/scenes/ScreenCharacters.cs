using Chocolatera.Audio;
using Chocolatera.Counter;
using Chocolatera.Platform;
using Chocolatera.Presentation;

namespace Chocolatera.Scenes;

/// <summary>
/// Every character the scenes can put on screen, for the host's font: the scenes' own texts and
/// whatever the number formatters write. A formatter that learns a new mark adds it to its own
/// list, and the font follows.
/// </summary>
public static class ScreenCharacters
{
    /// <summary>The letters and marks of the scenes' own texts beyond printable ASCII.</summary>
    private const string Spanish = "áéíóúñÁÉÍÓÚÑ¿¡üÜ·";

    /// <summary>Printable ASCII first, then the rest in the order their owners list them.</summary>
    public static IReadOnlyList<char> All { get; } = Gather(
        Spanish, NumberText.Characters, PercentText.Characters, CountLabels.Characters, NumberNotation.Characters);

    private static char[] Gather(params string[] lists)
    {
        var seen = new HashSet<char>();
        var all = new List<char>();
        for (char c = ' '; c < '\x7f'; c++)
            if (seen.Add(c))
                all.Add(c);
        foreach (string list in lists)
            foreach (char c in list)
                if (seen.Add(c))
                    all.Add(c);
        return [.. all];
    }
}
