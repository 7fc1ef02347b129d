using Chocolatera.Platform;
using Chocolatera.Progress;
using Chocolatera.Scenes;

namespace Chocolatera.Presentation;

/// <summary>One line of the statistics: its caption, and its figure for a scope ("this game" or "always").</summary>
public sealed record StatisticsRow(string Caption, Func<GameProgress, StatisticsScope, string> Figure);

/// <summary>Writes the statistics into their panel while it is open, a few times a second.</summary>
public sealed class StatisticsView : Behaviour
{

    public GameProgress Progress = null!;
    public SceneObject Panel = null!;

    /// <summary>The panel it opens over: the tabs that close that one close this one too.</summary>
    public SceneObject Over = null!;
    public TextLabel[] ThisGame = [];
    public TextLabel[] Always = [];

    private int _wait;

    public static IReadOnlyList<StatisticsRow> Rows { get; } = BuildRows();

    private static StatisticsRow[] BuildRows()
    {
        static string N(double v) => NumberNotation.Format((float)v);
        var rows = new List<StatisticsRow>
        {
            new("Chocolates hechos", (_, s) => N(s.AllChocolates)),
            new("  tocando", (_, s) => N(s.TapChocolates)),
            new("  con productores", (_, s) => N(s.ProducerChocolates)),
            new("Toques", (_, s) => N(s.Taps)),
            new("Récord de chocolates", (_, s) => N(s.Highest)),
            new("Tiempo jugado", (_, s) => TimeAwayNotice.DurationText(s.Seconds)),
            new("Viajes a la segunda isla", (_, s) => N(s.Trips)),
            new("Reinicios", (_, s) => s.Always ? N(s.Resets) : "—"),
        };
        var kinds = ProducerCatalogue.All;
        for (int k = 0; k < kinds.Count; k++)
        {
            int kind = k;
            // This game's hires are the units owned: only hires raise a count, and the reset clears it.
            rows.Add(new($"Contratos: {kinds[k].Name}", (p, s) => N(s.Always ? s.Hires[kind] : p.Owned(kind))));
        }
        return [.. rows];
    }

    private void OnFrame()
    {
        if (!ProgressPanel.Refresh(Panel, Over, ref _wait))
            return;
        for (int i = 0; i < Rows.Count; i++)
        {
            ThisGame[i].SetText(Rows[i].Figure(Progress, Progress.ThisGame));
            Always[i].SetText(Rows[i].Figure(Progress, Progress.Always));
        }
    }

    public void Cerrar() => Panel.SetActive(false);

    public void Abrir() => Panel.SetActive(true);
}

/// <summary>Lists the milestones while their panel is open: those reached, and how far each other one is.</summary>
public sealed class MilestonesView : Behaviour
{

    public GameProgress Progress = null!;
    public SceneObject Panel = null!;

    /// <summary>The panel it opens over: the tabs that close that one close this one too.</summary>
    public SceneObject Over = null!;
    public TextLabel[] States = [];
    public TextLabel Summary = null!;
    public Rgba ReachedColour;
    public Rgba MissingColour;

    private int _wait;

    private void OnFrame()
    {
        if (!ProgressPanel.Refresh(Panel, Over, ref _wait))
            return;
        var all = Milestones.All;
        int reached = 0;
        for (int i = 0; i < all.Count; i++)
        {
            bool done = Progress.IsReached(i);
            if (done)
                reached++;
            States[i].Color = done ? ReachedColour : MissingColour;
            States[i].SetText(done ? "Hecho" : Missing(all[i], Progress));
        }
        Summary.SetText($"{reached} de {all.Count}");
    }

    /// <summary>What is still missing: "faltan 37 toques", or "falta" alone where there is nothing to count.</summary>
    public static string Missing(Milestone milestone, IMilestoneFacts facts)
    {
        if (milestone.Unit.Length == 0)
            return "Falta";
        double left = Math.Max(0, milestone.Need - milestone.Have(facts));
        return $"Faltan {NumberNotation.Format((float)Math.Ceiling(left))} {milestone.Unit}";
    }

    public void Cerrar() => Panel.SetActive(false);

    public void Abrir() => Panel.SetActive(true);
}

/// <summary>What the long game's two lists share: open only over the panel they were opened from, and written anew four times a second.</summary>
internal static class ProgressPanel
{
    private const int Every = 15;

    /// <summary>Whether the panel's figures are due to be written this frame; a panel whose panel underneath closed closes too.</summary>
    public static bool Refresh(SceneObject panel, SceneObject over, ref int wait)
    {
        if (panel.activeSelf && !over.activeSelf)
            panel.SetActive(false);
        if (!panel.activeSelf)
        {
            wait = 0;
            return false;
        }
        if (wait-- > 0)
            return false;
        wait = Every;
        return true;
    }
}
