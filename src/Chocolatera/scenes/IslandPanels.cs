using Chocolatera.Audio;
using Chocolatera.Platform;
using Chocolatera.Presentation;

namespace Chocolatera.Scenes;

/// <summary>
/// One panel of an island: how to tell that it shows, the veil that takes the presses around it
/// (and the card inside, whose presses are its own), the control that closes it (a tap on its
/// veil and Escape press it), the tab whose mark it lights (none for a panel over the bar), and for a panel inside another, what
/// closes it before any tab goes elsewhere.
/// </summary>
public sealed record PanelRow(string Name, Func<bool> IsOpen, SceneObject Veil, SceneObject? Hole, Button Back, Button? Tab, Action[]? Leave = null);

/// <summary>
/// A tab: what it closes first (after every panel's leave operations), what it opens, its sound,
/// and for a tab that has one, when its dot shows.
/// </summary>
public sealed record TabRow(Button Button, Action[] ClosesFirst, Action[] Opens, Sonido Sound, Func<bool>? Waiting = null);

/// <summary>
/// The model of an island's panels: the table of panels and the table of tabs. The veils, the
/// tabs' marks, <see cref="NoneOpen"/> and what every tab closes first all come from it, so a new
/// panel or tab is one row.
/// </summary>
public sealed class IslandPanels
{
    // An array, walked by index: the marks ask every frame, and an enumerator would be garbage.
    private readonly PanelRow[] _panels;

    public IslandPanels(PanelRow[] panels, IReadOnlyList<TabRow> tabs, Button home)
    {
        _panels = panels;
        Tabs = tabs;
        Home = home;
    }

    public IReadOnlyList<PanelRow> Panels => _panels;

    public IReadOnlyList<TabRow> Tabs { get; }

    /// <summary>The tab marked while no panel is open.</summary>
    public Button Home { get; }

    public bool NoneOpen()
    {
        for (int i = 0; i < _panels.Length; i++)
            if (_panels[i].IsOpen())
                return false;
        return true;
    }

    /// <summary>The home tab while nothing is open, else every tab one of whose panels shows.</summary>
    public bool Marked(Button tab)
    {
        if (tab == Home)
            return NoneOpen();
        for (int i = 0; i < _panels.Length; i++)
            if (_panels[i].Tab == tab && _panels[i].IsOpen())
                return true;
        return false;
    }

    /// <summary>The panel that a press of Escape closes: the one drawn on top of those open.</summary>
    public PanelRow? Top(Game game) =>
        game.TopVeil() is { } veil ? Panels.FirstOrDefault(p => p.Veil == veil.Owner) : null;

    /// <summary>What a tab runs, in order: every panel's leave operations, then its own closing ones, then its opening ones.</summary>
    public IEnumerable<Action> OperationsOf(TabRow tab) =>
        Panels.SelectMany(p => p.Leave ?? []).Concat(tab.ClosesFirst).Concat(tab.Opens);

    /// <summary>
    /// Gives every panel its veil, and binds every tab the one way: the press pulse (bound when
    /// the button was made), the operations of <see cref="OperationsOf"/>, then the sound. The
    /// marks are shown by one behaviour on <paramref name="bar"/>.
    /// </summary>
    public void Bind(SceneObject bar)
    {
        foreach (var p in Panels)
            p.Veil.AddComponent(new Veil(p.Back, p.Hole));
        var marks = new List<(SceneObject, Func<bool>)>();
        foreach (var tab in Tabs)
        {
            foreach (var operation in OperationsOf(tab))
                tab.Button.Does(operation);
            tab.Button.Does(tab.Sound.Reproducir);
            var button = tab.Button;
            marks.Add((Ui.TabMark(button), () => Marked(button)));
            if (tab.Waiting is { } waiting)
                marks.Add((Ui.TabDot(button), waiting));
        }
        if (!Tabs.Any(t => t.Button == Home))
            marks.Add((Ui.TabMark(Home), NoneOpen));
        bar.Put(new ActiveTabMarks { Marks = [.. marks] });
    }
}
