/*
 * Keeps the last line sent to the clipboard or file in a settable property, which the matching
 * read returns, null until something is set; kept copies pile up in a list instead.
 */
namespace Chocolatera.Platform;

/// <summary>A clipboard and a file in memory (headless runs and tests).</summary>
public sealed class MemoryCarrier : ISaveCarrier
{
    public string FileName => "partida-exportada.txt";

    public string? Clipboard { get; set; }

    public string? File { get; set; }

    public List<string> Copies { get; } = [];

    public bool ToClipboard(string line)
    {
        Clipboard = line;
        return true;
    }

    public bool ToFile(string line)
    {
        File = line;
        return true;
    }

    public string? FromClipboard() => Clipboard;

    public string? FromFile() => File;

    public string? KeepCopy(string line)
    {
        // Added before the name is built, so the count includes this copy: the first ends in 1,
        // the second in 2.
        Copies.Add(line);
        return $"partida-antes-de-importar-{Copies.Count}.txt";
    }
}
