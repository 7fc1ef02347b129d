using Chocolatera.Platform;
using Chocolatera.Progress;

namespace Chocolatera.Presentation;

/// <summary>
/// "Exportar partida" and "Importar partida": the save as one line, to the clipboard and a file
/// beside the save, and back. An import shows what the line holds and asks before it replaces
/// the game, keeping the current one as a copy first; a line that does not read is refused with
/// a sentence and changes nothing. The new save is written between two scenes, so that no step
/// of the running one writes over it and every step of the next one reads it.
/// </summary>
public sealed class SaveCarry : Behaviour
{
    public SceneObject Panel = null!;

    /// <summary>The panel it opens over: the tabs that close that one close this one too.</summary>
    public SceneObject Over = null!;
    public TextLabel[] Lines = [];
    public SceneObject Answers = null!;
    public SceneObject Understood = null!;

    /// <summary>The scene that takes the imported save: the island, started afresh.</summary>
    public int Scene;

    public CarriedSave? Pending { get; private set; }

    private void OnFrame()
    {
        if (Panel.activeSelf && !Over.activeSelf)
            Cancelar();
    }

    public void Exportar()
    {
        string line = SaveLine.Export(PlayerPrefs);
        var carrier = Services.Carrier;
        bool clip = carrier.ToClipboard(line);
        bool file = carrier.ToFile(line);
        Tell(
            clip || file ? "Partida exportada" : "No se pudo exportar",
            clip ? "Copiada al portapapeles" : "El portapapeles no la aceptó",
            file ? $"y guardada en {carrier.FileName}" : $"y {carrier.FileName} no se pudo escribir");
    }

    public void Importar()
    {
        var carrier = Services.Carrier;
        string? pasted = carrier.FromClipboard();
        if (SaveLine.TryRead(pasted, out var save, out string clipWhy) || SaveLine.TryRead(carrier.FromFile(), out save, out string fileWhy))
        {
            Pending = save;
            Lines[0].SetText("La partida importada tiene");
            Lines[1].SetText($"{NumberNotation.Format(save!.Chocolates)} chocolates y {NumberNotation.Format((float)save.Producers)} productores");
            Lines[2].SetText("¿Reemplazar la actual? Se guarda una copia.");
            Show(asking: true);
            return;
        }
        // A paste of ours that did not read says more than the file; the file more than any other paste.
        bool ours = pasted?.TrimStart().StartsWith(SaveLine.Prefix, StringComparison.Ordinal) == true;
        string why = ours ? clipWhy
            : carrier.FromFile() is not null ? fileWhy
            : !string.IsNullOrWhiteSpace(pasted) ? clipWhy
            : $"Ni el portapapeles ni {carrier.FileName} traen una partida.";
        DebugLog($"No se importó la partida: {why}");
        Tell("No se importó nada", why, "La partida sigue como estaba.");
    }

    public void Reemplazar()
    {
        if (Pending is not { } save)
            return;
        string? copy = Services.Carrier.KeepCopy(SaveLine.Export(PlayerPrefs));
        if (copy is null)
        {
            Pending = null;
            Tell("No se importó nada", "No se pudo guardar una copia de la actual.", "La partida sigue como estaba.");
            return;
        }
        Pending = null;
        Panel.SetActive(false);
        var prefs = PlayerPrefs;
        DebugLog($"Partida importada; la anterior queda en {copy}");
        Services.Scenes.BeforeNext = () => SaveLine.Replace(prefs, save);
        LoadScene(Scene);
    }

    public void Cancelar()
    {
        Pending = null;
        Panel.SetActive(false);
    }

    private void Tell(string first, string second, string third)
    {
        Pending = null;
        Lines[0].SetText(first);
        Lines[1].SetText(second);
        Lines[2].SetText(third);
        Show(asking: false);
    }

    private void Show(bool asking)
    {
        Answers.SetActive(asking);
        Understood.SetActive(!asking);
        Panel.SetActive(true);
    }
}
