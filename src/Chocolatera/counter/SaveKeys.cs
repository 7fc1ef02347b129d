using Chocolatera.Platform;

namespace Chocolatera.Counter;

/// <summary>Every key of the saved game, and the one rule for reading a count back.</summary>
public static class SaveKeys
{
    public const string Chocolates = "Chocolates";
    public const string Trabajadores = "Trabajadores";
    public const string Bots = "Bots";
    public const string Mangas = "Mangas";
    public const string Fabrica = "Fabrica";
    public const string Cohetes = "Cohetes";
    public const string Minas = "Minas";
    public const string Labs = "Labs";
    public const string Sat = "Sat";
    public const string Ovni = "Ovni";
    public const string ADN = "ADN";
    public const string Pir = "Pir";
    public const string Temp = "Temp";
    public const string Alien = "Alien";
    public const string Galaxy = "Galaxy";
    public const string MusicVolume = "fillAmountSonido0";
    public const string EffectsVolume = "fillsfx";

    /// <summary>The game keys, in the order the progress reset deletes them.</summary>
    public static readonly IReadOnlyList<string> GameKeys =
    [
        Chocolates, Trabajadores, Bots, Mangas, Fabrica, Cohetes, Minas, Labs,
        Sat, Ovni, ADN, Pir, Temp, Alien, Galaxy,
    ];

    public static readonly IReadOnlyList<string> All = [.. GameKeys, MusicVolume, EffectsVolume];

    /// <summary>
    /// Reads a stored count. Any value is taken as it stands, except one that is not a number:
    /// it would spread into the chocolate count for good, so the current value stands instead.
    /// </summary>
    public static float ReadCount(IPreferences prefs, ILog log, string key, float current)
    {
        float stored = prefs.GetFloat(key, current);
        if (float.IsNaN(stored))
        {
            log.Line($"El valor guardado en \"{key}\" no es un número; se queda {NumberText.Format(current)}");
            return current;
        }
        return stored;
    }
}
