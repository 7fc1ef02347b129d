using System.Globalization;
using System.Text;
using Chocolatera.Counter;
using Chocolatera.Platform;

namespace Chocolatera.Progress;

/// <summary>A save read from a line: its values, and what it holds in the player's words.</summary>
public sealed record CarriedSave(IReadOnlyList<KeyValuePair<string, float>> Values)
{
    public float Chocolates => Get(SaveKeys.Chocolates);

    /// <summary>Units of every kind together.</summary>
    public double Producers
    {
        get
        {
            double all = 0;
            foreach (var key in SaveKeys.GameKeys)
                if (key != SaveKeys.Chocolates && float.IsFinite(Get(key)))
                    all += Get(key);
            return all;
        }
    }

    private float Get(string key)
    {
        foreach (var (k, v) in Values)
            if (k == key)
                return v;
        return 0f;
    }
}

/// <summary>
/// A save as one line of text that a player can carry to another machine:
/// <c>chocolatera:1:Chocolates=449a5000,Trabajadores=41200000,...:1c291ca3</c>, that is the
/// game's name, the line's version, each key with its value's 32 bits in hexadecimal (so that
/// every value comes back exactly, fractions, huge counts and all), and a CRC-32 of everything
/// before it. The time of the last write stays behind: it belongs to the machine.
/// </summary>
public static class SaveLine
{
    public const string Prefix = "chocolatera";
    public const int Version = 1;

    /// <summary>Longer than any line the game writes by far; a longer paste is no save.</summary>
    public const int MaxLength = 8192;

    /// <summary>What a line may carry: the rules' keys and the game's own, less the time of the last write.</summary>
    public static IReadOnlyList<string> Keys { get; } =
        [.. SaveKeys.All, .. OwnKeys.All.Where(k => k != TimeAway.ClosedDayKey && k != TimeAway.ClosedSecondKey)];

    public static string Export(IPreferences prefs)
    {
        var body = new StringBuilder($"{Prefix}:{Version.ToString(CultureInfo.InvariantCulture)}:");
        bool first = true;
        foreach (var key in Keys)
        {
            if (!prefs.HasKey(key))
                continue;
            if (!first)
                body.Append(',');
            first = false;
            uint bits = BitConverter.SingleToUInt32Bits(prefs.GetFloat(key, 0f));
            body.Append(key).Append('=').Append(bits.ToString("x8", CultureInfo.InvariantCulture));
        }
        string text = body.ToString();
        return $"{text}:{Crc32(text).ToString("x8", CultureInfo.InvariantCulture)}";
    }

    /// <summary>Reads a line; on a refusal says why, in a sentence for the player, and gives nothing.</summary>
    public static bool TryRead(string? line, out CarriedSave? save, out string why)
    {
        save = null;
        line = line?.Trim();
        if (string.IsNullOrEmpty(line))
        {
            why = "No hay nada que importar.";
            return false;
        }
        if (line.Length > MaxLength)
        {
            why = "Eso no es una partida de Chocolatera: es demasiado largo.";
            return false;
        }
        if (!line.StartsWith(Prefix + ":", StringComparison.Ordinal))
        {
            why = "Eso no es una partida de Chocolatera.";
            return false;
        }
        var parts = line.Split(':');
        if (parts.Length != 4)
        {
            why = "La partida está incompleta o dañada.";
            return false;
        }
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int version) || version < 1)
        {
            why = "La partida está dañada: su versión no se entiende.";
            return false;
        }
        if (version > Version)
        {
            why = $"La partida es de una versión más nueva del juego ({version}); esta lee hasta la {Version}.";
            return false;
        }
        string text = line[..line.LastIndexOf(':')];
        if (parts[3].Length != 8 || !uint.TryParse(parts[3], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint sum)
            || sum != Crc32(text))
        {
            why = "La partida está incompleta o dañada: su suma de control no cuadra.";
            return false;
        }
        var values = new List<KeyValuePair<string, float>>();
        foreach (var pair in parts[2].Length == 0 ? [] : parts[2].Split(','))
        {
            int eq = pair.IndexOf('=');
            string key = eq < 0 ? pair : pair[..eq];
            string hex = eq < 0 ? "" : pair[(eq + 1)..];
            if (!Keys.Contains(key))
            {
                why = $"La partida trae una clave que el juego no conoce (\"{Printable(key)}\").";
                return false;
            }
            if (values.Exists(v => v.Key == key))
            {
                why = $"La partida está dañada: \"{key}\" viene dos veces.";
                return false;
            }
            if (hex.Length != 8 || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
            {
                why = $"La partida está dañada: el valor de \"{key}\" no se entiende.";
                return false;
            }
            values.Add(new(key, BitConverter.UInt32BitsToSingle(bits)));
        }
        save = new CarriedSave(values);
        why = "";
        return true;
    }

    /// <summary>
    /// Makes the save hold exactly the line's values: every key a line carries is deleted first
    /// (the game keys in the reset's order), then the line's are written.
    /// </summary>
    public static void Replace(IPreferences prefs, CarriedSave save)
    {
        foreach (var key in Keys)
            prefs.DeleteKey(key);
        foreach (var (key, value) in save.Values)
            prefs.SetFloat(key, value);
        prefs.Save();
    }

    private static string Printable(string key) => key.Length > 40 ? key[..40] + "…" : key;

    private static readonly uint[] Table = MakeTable();

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>The CRC-32 of the text's UTF-8 bytes (the one of zip and PNG).</summary>
    public static uint Crc32(string text)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in Encoding.UTF8.GetBytes(text))
            c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
