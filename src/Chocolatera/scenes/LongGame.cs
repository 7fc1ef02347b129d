using System.Numerics;
using Chocolatera.Audio;
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Progress;
using Chocolatera.Screens;

namespace Chocolatera.Scenes;

/// <summary>
/// What the islands carry for the long game: the statistics and milestones kept, the
/// milestones' note and sound, and on the main island the panels of the time away, the
/// statistics and the milestones, with their buttons in Ajustes.
/// </summary>
public static class LongGame
{
    public const string ToastName = "NotaLogro";

    private static readonly Lazy<AudioClip> MilestoneClip = new(Synth.Milestone);

    /// <summary>Adds it all to the main island, once its panels are built: the pause panel holds the new buttons.</summary>
    public static GameProgress AddToMainIsland(SceneObject root, Theme theme, PlayArea area, Sounds sounds, SceneObject pausePanel)
    {
        var progress = Track(root, area, trip: false);
        MaxBuy.Build(area, theme, sounds);
        progress.Purchase = root.Find("PanelMundo")?.GetComponent<Comprar>();
        // Counted after the reset has run, so that this game starts again from its zeros.
        root.Find("Confirmar_Si")!.GetComponent<Button>()!.Does(progress.Reinicio);
        var card = pausePanel.Find(pausePanel.Name + "_Tarjeta")!;
        TimeAwayPanel.Build(root, theme, sounds, card);
        StatisticsPanel.Build(root, theme, sounds, pausePanel, card, progress);
        MilestonesPanel.Build(root, theme, sounds, pausePanel, card, progress);
        CarryPanel.Build(root, theme, sounds, pausePanel, card);
        Toast(root, theme, sounds, progress);
        return progress;
    }

    /// <summary>The second island keeps the statistics and announces milestones too; its start is a trip.</summary>
    public static GameProgress AddToSecondIsland(SceneObject root, Theme theme, PlayArea area, Sounds sounds)
    {
        var progress = Track(root, area, trip: true);
        MaxBuy.Build(area, theme, sounds);
        Toast(root, theme, sounds, progress);
        return progress;
    }

    private static GameProgress Track(SceneObject root, PlayArea area, bool trip)
    {
        var progress = root.Put(new GameProgress
        {
            Counter = area.Counter,
            Counts = [.. area.Producers.Views.Select(v => v.Count)],
            Trip = trip,
        });
        area.Chocolate.GetComponent<Button>()!.Does(progress.Toque);
        return progress;
    }

    private static void Toast(SceneObject root, Theme theme, Sounds sounds, GameProgress progress)
    {
        var sound = Sounds.Effect(sounds.EffectsBus, "logro", MilestoneClip.Value);

        var note = Ui.Node(root, ToastName, x: 540, y: 300, w: 920, h: 110);
        note.Shapes.Add(Shape.Rect(0, 0, 920, 110, theme.Header.WithAlpha(235), 30));
        var text = Ui.Label(note, ToastName + "_Texto", "", x: 460, y: 55, w: 880, h: 80, fontSize: 44, theme.HeaderText);
        var toast = root.Put(new MilestoneToast { Note = note, Text = text, Sound = sound });
        progress.Reached = toast.Announce;
    }

    /// <summary>A text beside others in a row: its left or right edge at x, its middle at y.</summary>
    internal static TextLabel RowLabel(SceneObject parent, string name, string text, float x, float y, float w, float h, float fontSize, Rgba colour,
        TextAlign align) =>
        Ui.Label(parent, name, text, x, y, w, h, fontSize, colour, align,
            new Vector2(align == TextAlign.Left ? 0f : align == TextAlign.Right ? 1f : 0.5f, 0.5f));
}
