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

    /// <summary>
    /// Builds the main island's panels of the long game, after its other panels and before their
    /// table, which takes these as rows; the pause panel holds their buttons.
    /// </summary>
    public static MainIslandPanels BuildMainPanels(SceneObject root, Theme theme, Sounds sounds, SceneObject pausePanel, SceneLayout layout)
    {
        var progress = root.Put(new GameProgress { Trip = false });
        var card = pausePanel.Find(pausePanel.Name + "_Tarjeta")!;
        var away = TimeAwayPanel.Build(root, theme, sounds, card);
        var statistics = StatisticsPanel.Build(root, theme, sounds, pausePanel, card, progress);
        var milestones = MilestonesPanel.Build(root, theme, sounds, pausePanel, card, progress);
        var carry = CarryPanel.Build(root, theme, sounds, pausePanel, card);

        // Landscape: the greeting over the whole canvas, the others in the pane beside the island.
        layout.Landscape(away.Panel, 0, 0, Wide.Canvas.X, Wide.Canvas.Y, shapes: Scrim(Wide.Canvas));
        InPane(layout, away.Panel, Wide.Canvas);
        foreach (var panel in new[] { statistics.Panel, milestones.Panel, carry.Panel })
            layout.Landscape(panel, Wide.PaneAt.X, Wide.PaneAt.Y, Wide.PaneSize.X, Wide.PaneSize.Y, shapes: [Wide.PaneShade()]);
        StatisticsPanel.Landscape(layout, statistics.Panel, theme);
        MilestonesPanel.Landscape(layout, milestones.Panel, theme);
        InPane(layout, carry.Panel, Wide.PaneSize);
        // Ajustes' own buttons stand in two columns there (see PausePanel); these join the right one.
        const float right = 770, w = 470, h = 100;
        foreach (var (name, y) in new (string, float)[] { (StatisticsPanel.OpenButtonName, 215f), (MilestonesPanel.OpenButtonName, 330f),
                     (CarryPanel.ExportButtonName, 445f), (CarryPanel.ImportButtonName, 560f) })
            Wide.Button(layout, card.Find(name)!.GetComponent<Button>()!, right, y, w, h, theme.Secondary, fontSize: 44);
        Wide.Button(layout, card.Find(TimeAwayPanel.LimitButtonName)!.GetComponent<Button>()!, 520, 675, 960, h, theme.Secondary, fontSize: 40);
        return new MainIslandPanels(progress, away, statistics, milestones, carry);
    }

    /// <summary>
    /// The rest, once every button of the island is bound: the statistics are told of the
    /// chocolate's presses and the reset's "yes" after those have run.
    /// </summary>
    public static GameProgress AddToMainIsland(SceneObject root, Theme theme, PlayArea area, Sounds sounds, MainIslandPanels panels, SceneLayout layout)
    {
        var progress = Track(panels.Progress, area);
        MaxBuy.Build(area, theme, sounds, layout);
        progress.Purchase = root.Find("PanelMundo")?.GetComponent<Comprar>();
        // Counted after the reset has run, so that this game starts again from its zeros.
        root.Find("Confirmar_Si")!.GetComponent<Button>()!.Does(progress.Reinicio);
        Toast(root, theme, sounds, progress, layout);
        return progress;
    }

    /// <summary>A panel's card in the middle of <paramref name="room"/>, made smaller where it is taller than the room.</summary>
    internal static void InPane(SceneLayout layout, SceneObject panel, Vector2 room)
    {
        var card = panel.Find(panel.Name + "_Tarjeta")!;
        float scale = MathF.Min(1f, (room.Y - 8) / card.Size.Y);
        layout.Landscape(card, (room.X - card.Size.X * scale) / 2, (room.Y - card.Size.Y * scale) / 2, scale: scale);
    }

    private static List<Shape> Scrim(Vector2 size)
    {
        var shapes = new List<Shape>();
        Art.Scrim(shapes, size.X, size.Y);
        return shapes;
    }

    /// <summary>The second island keeps the statistics and announces milestones too; its start is a trip.</summary>
    public static GameProgress AddToSecondIsland(SceneObject root, Theme theme, PlayArea area, Sounds sounds, SceneLayout layout)
    {
        var progress = Track(root.Put(new GameProgress { Trip = true }), area);
        MaxBuy.Build(area, theme, sounds, layout);
        Toast(root, theme, sounds, progress, layout);
        return progress;
    }

    private static GameProgress Track(GameProgress progress, PlayArea area)
    {
        progress.Counter = area.Counter;
        progress.Counts = [.. area.Producers.Views.Select(v => v.Count)];
        area.Chocolate.GetComponent<Button>()!.Does(progress.Toque);
        return progress;
    }

    private static void Toast(SceneObject root, Theme theme, Sounds sounds, GameProgress progress, SceneLayout layout)
    {
        var sound = Sounds.Effect(sounds.EffectsBus, "logro", MilestoneClip.Value);

        // Its shapes and text are laid out from its top left corner.
        var note = Ui.Node(root, ToastName, x: 80, y: 245, w: 920, h: 110, Ui.TopLeft);
        // Landscape: low on the island, clear of the count and the chocolate.
        layout.Landscape(note, Wide.IslandMiddle - 400, 930, scale: 800f / 920f);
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

/// <summary>A panel of the long game as the island's panel table takes it: its veil, its back control, and what closes it when a tab goes elsewhere.</summary>
public sealed record LongPanel(string Name, SceneObject Panel, Button Back, Action Close)
{
    /// <summary>
    /// A list opened from Ajustes: its back control closes it, a button of Ajustes' opens it, each
    /// with the panels' sounds; the panel starts hidden.
    /// </summary>
    public static LongPanel OpenedFromAjustes(string name, SceneObject panel, Button back, Button open, Action abrir, Action cerrar, Sounds sounds)
    {
        back.Does(cerrar).Does(sounds.CerrarPanel.Reproducir);
        panel.SetActive(false);
        open.Does(abrir).Does(sounds.AbrirPanel.Reproducir);
        return new LongPanel(name, panel, back, cerrar);
    }
}

/// <summary>The main island's panels of the long game, and the statistics they show.</summary>
public sealed record MainIslandPanels(GameProgress Progress, LongPanel Away, LongPanel Statistics, LongPanel Milestones, LongPanel Carry);
