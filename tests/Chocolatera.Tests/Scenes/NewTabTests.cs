using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Scenes;

namespace Chocolatera.Tests.Scenes;

/// <summary>
/// A tab and its panel added as the recipe says, one row each in the island's two tables, to a
/// scene built here: its panel opens, Escape and a tap around it close it, its mark lights while
/// it is open, another tab closes it first, and a number key presses it.
/// </summary>
public class NewTabTests
{
    private const string NewTab = "Nav_Nuevo", NewPanel = "PanelNuevo", OtherTab = "Nav_Otro", OtherPanel = "PanelOtro", Home = "Nav_Casa";

    private static Scene Build()
    {
        var theme = Palette.Main;
        var scene = new Scene("Prueba", 0, theme.Background);
        var root = scene.Root;
        var bar = Ui.Node(root, "Barra", x: 0, y: Ui.NavBarTop, w: Scene.CanvasWidth, h: Scene.CanvasHeight - Ui.NavBarTop, Ui.TopLeft);
        Button Tab(int i, string name) =>
            Ui.NavButton(bar, name, x: 180 + 360 * i, y: Ui.NavButtonY, w: 320, h: Ui.NavButtonHeight, theme, Icon.Gift, name);
        var (home, fresh, other) = (Tab(0, Home), Tab(1, NewTab), Tab(2, OtherTab));
        var sounds = Sounds.Build(root);

        (SceneObject Panel, Button Back, PanelSwitch Switch) Panel(string name)
        {
            var (panel, card) = Ui.Modal(root, name, name, theme, x: 90, y: 300, w: 900, h: 800);
            var back = Ui.BackArrow(card, name + "_Volver", theme);
            var behaviour = panel.Put(new PanelSwitch { Panel = panel });
            back.Does(behaviour.Cerrar);
            panel.SetActive(false);
            return (panel, back, behaviour);
        }
        var (freshPanel, freshBack, freshSwitch) = Panel(NewPanel);
        var (otherPanel, otherBack, otherSwitch) = Panel(OtherPanel);

        var model = new IslandPanels(
            [
                new(NewPanel, () => freshPanel.activeSelf, freshPanel, null, freshBack, fresh),
                new(OtherPanel, () => otherPanel.activeSelf, otherPanel, null, otherBack, other),
            ],
            [
                new(home, [freshSwitch.Cerrar, otherSwitch.Cerrar], [], sounds.CerrarPanel),
                new(fresh, [otherSwitch.Cerrar], [freshSwitch.Abrir], sounds.AbrirPanel),
                new(other, [freshSwitch.Cerrar], [otherSwitch.Abrir], sounds.AbrirPanel),
            ],
            home);
        model.Bind(bar);
        scene.Tabs = [.. model.Tabs.Select(t => t.Button)];
        return scene;
    }

    private static HeadlessHost Started() => new HeadlessHost(catalog: new SceneCatalog(Build)).Step();

    private static string[] Open(HeadlessHost host) =>
        [.. new[] { NewPanel, OtherPanel }.Where(p => host.Scene.Get(p).activeSelf)];

    private static string[] Marked(HeadlessHost host) =>
        [.. host.Scene.Tabs.Select(t => t.Owner!).Where(t => t.Find(t.Name + "_Marca")!.activeSelf).Select(t => t.Name)];

    [Fact]
    public void The_new_tab_opens_its_panel_marks_it_and_is_closed_the_ways_every_panel_is()
    {
        var host = Started();
        Assert.Equal([Home], Marked(host));

        host.Click(NewTab).Step();
        Assert.Equal([NewPanel], Open(host));
        Assert.Equal([NewTab], Marked(host));

        host.Key(GameKey.Back).Step();
        Assert.Empty(Open(host));
        Assert.Equal([Home], Marked(host));

        // A tap on its veil, above the card, is its back control.
        host.Click(NewTab).Click(Scene.CanvasWidth / 2, 150).Step();
        Assert.Empty(Open(host));

        // Another tab closes it first; the number key of the new tab, its place in the bar, opens it again.
        host.Click(NewTab).Click(OtherTab).Step();
        Assert.Equal([OtherPanel], Open(host));
        Assert.Equal([OtherTab], Marked(host));
        host.Key(GameKey.Number1 + 1).Step();
        Assert.Equal([NewPanel], Open(host));
    }
}

/// <summary>The test panel's own behaviour: what a panel's rules would be.</summary>
public sealed class PanelSwitch : Behaviour
{
    public SceneObject Panel = null!;

    public void Abrir() => Panel.SetActive(true);

    public void Cerrar() => Panel.SetActive(false);
}
