using System.Numerics;
using Chocolatera.Audio;
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Screens;

namespace Chocolatera.Scenes;

/// <summary>
/// Build index 0: the main island, where the chocolate is tapped. A navigation bar opens the
/// panels: along the bottom in portrait, where the panels keep above it, and along the top of the
/// right side in landscape, where the panels open beside the island.
/// </summary>
public static class MainScene
{
    public const int BuildIndex = 0;

    /// <summary>The middle of the chocolate button on the canvas.</summary>
    public static readonly Vector2 ChocolateCentre = PlayArea.ChocolateCentre;

    /// <summary>The fixed open place of the Earth panel, and where it waits until then.</summary>
    public static readonly Vector3 EarthOpen = new(240, 440, 0);
    public static readonly Vector3 EarthParked = new(1000, 1000, 1000);

    /// <summary>As large as the open position allows while the panel stays clear of the nav bar.</summary>
    public static readonly Vector2 EarthSize = new(800, 1240);

    /// <summary>What the purchase panel says of how long the unlock lasts.</summary>
    public const string PurchaseTripText = WorldPanel.PurchaseTripText;

    public static Scene Build(GameServices services)
    {
        var theme = Palette.Main;
        var scene = new Scene("Isla principal", BuildIndex, theme.Background);
        var root = scene.Root;
        var layout = scene.Placements;
        var (area, figures, nav) = BuildIsland(scene, theme);
        var world = WorldPanel.Build(root, theme, layout);
        var pause = PausePanel.Build(root, theme, layout);
        var sounds = Sounds.Build(root);
        var settings = SettingsPanel.Build(root, theme, sounds, layout);
        var links = LinksPanel.Build(root, theme, services, layout);
        var comingSoon = ComingSoonPanel.Build(root, theme, layout);
        var confirmation = ConfirmationPanel.Build(root, theme, layout);

        var panels = new Panels(area.Upgrades.Panel, area.Upgrades.BackArrowObject, world.Panel, pause.Panel, settings.Panel,
            settings.Back.Owner!, links.Panel, comingSoon.Panel, confirmation.Panel, pause.Menu.Owner!, pause.Delete.Owner!);
        var b = PutPanelBehaviours(panels, nav, world, pause, links.Back);
        var purchase = PutPurchase(world, area);
        var reset = PutReset(panels, pause, area, confirmation);
        var longGame = LongGame.BuildMainPanels(root, theme, sounds, pause.Panel, layout);

        var model = Model(area, nav, world, pause, settings, links, comingSoon, confirmation, longGame, b, purchase, sounds);
        model.Bind(area.Bar);
        // In landscape the island stands beside the open panel, so its crowds go on hopping.
        figures.Covered = () => scene.Layout == Layout.Portrait && !model.NoneOpen();
        area.Hint.Still = () => !model.NoneOpen();
        scene.Tabs = [.. model.Tabs.Select(t => t.Button)];

        Pressed[] buttons =
        [
            new(area.Upgrades.BackArrow, [b.NoUpgrade.Mejoras], sounds.CerrarPanel),
            new(world.Back, [b.Home.Homee], sounds.CerrarPanel),
            new(world.EarthButton, [b.Earth.AbrirMundo], sounds.AbrirPanel),
            new(world.EarthBack, [b.EarthNo.VolverAtras_Tierra], sounds.CerrarPanel),
            new(world.No, [purchase.No.NotComprar], sounds.CerrarPanel),
            new(world.EventButton, [b.Home.Homee, b.Evento.Evento], null),
            new(pause.Resume, [b.NoPausa.Clicked], sounds.CerrarPanel),
            new(pause.Back, [b.NoPausa.Clicked], null),
            new(pause.Quit, [b.Exit.CerrarJuego], null),
            new(pause.Settings, [b.OpenSettings.Clicked], sounds.AbrirPanel),
            new(pause.Delete, [reset.Delete.BorrarChocolates], sounds.AbrirPanel),
            new(settings.Back, [b.Home.Homee], sounds.CerrarPanel),
            new(links.Back, [b.NoSettings.Clickedd], sounds.CerrarPanel),
            new(comingSoon.Close, [b.Home.Homee], sounds.CerrarPanel),
            new(comingSoon.Back, [b.Home.Homee], null),
            new(confirmation.No, [reset.No.noboton], sounds.CerrarPanel),
            new(confirmation.Yes, [reset.Yes.yesboton], sounds.Borrar),
        ];
        foreach (var press in buttons)
            Bind(press.Button, press.Operations, press.Sound);

        // The scene changes pass their build index, so they are bound by name.
        pause.Menu.Call(b.Cambio, nameof(Cambio.change), MenuScene.BuildIndex);
        BindPurchase(world, purchase, sounds);
        BindSounds(sounds, area);
        LongGame.AddToMainIsland(root, theme, area, sounds, longGame, layout);
        return scene;
    }

    /// <summary>
    /// The island's panels and its tabs, one row each. Every tab first closes the panels inside
    /// the world panel (the purchase answers No, the Earth goes back), so that the world panel
    /// always opens onto its islands; then what its own operation leaves open, so that one panel
    /// shows at a time. The pause panel closes before Homee so that the delete button ends up
    /// shown, as the navigation prefix wants it. The settings are opened from the pause panel:
    /// its tab stays marked for them, and so do the reset's question and the world's inner panels.
    /// </summary>
    private static IslandPanels Model(PlayArea area, NavTabs nav, WorldPanel world, PausePanel pause, SettingsPanel settings,
        LinksPanel links, ComingSoonPanel comingSoon, ConfirmationPanel confirmation, MainIslandPanels longGame, PanelBehaviours b, Purchase purchase,
        Sounds sounds)
    {
        var upgrades = area.Upgrades;
        bool Shows(SceneObject o) => o.ActiveInHierarchy && o.InDepthRange;
        PanelRow[] panels =
        [
            new("Mejoras", () => upgrades.IsOpen, upgrades.Veil, upgrades.Panel, upgrades.BackArrow, nav.Mejoras),
            new("Mundo", () => world.Panel.activeSelf, world.Panel, null, world.Back, nav.Mundo),
            new("Comprar", () => Shows(world.PanelComprar), world.PurchaseVeil, world.PanelComprar, world.No, nav.Mundo,
                Leave: [purchase.No.NotComprar]),
            new("Tierra", () => Shows(world.EarthPanel), world.EarthVeil, world.EarthCard, world.EarthBack, nav.Mundo,
                Leave: [b.EarthNo.VolverAtras_Tierra]),
            new("Pausa", () => pause.Panel.activeSelf, pause.Panel, null, pause.Back, nav.Pausa),
            new("Ajustes", () => settings.Panel.activeSelf, settings.Panel, null, settings.Back, nav.Pausa),
            new("Enlaces", () => links.Panel.activeSelf, links.Panel, null, links.Back, nav.Opciones),
            new("Proximamente", () => comingSoon.Panel.activeSelf, comingSoon.Panel, null, comingSoon.Back, nav.Evento),
            new("Confirmacion", () => confirmation.Panel.activeSelf, confirmation.Panel, null, confirmation.No, nav.Pausa),
            LongRow(longGame.Statistics, nav.Pausa),
            LongRow(longGame.Milestones, nav.Pausa),
            LongRow(longGame.Carry, nav.Pausa),
            // The greeting covers the bar too, so it marks no tab; a number key's tab still closes it first.
            LongRow(longGame.Away, null),
        ];
        TabRow[] tabs =
        [
            new(nav.Mejoras, [b.NoSettings.Clickedd], [b.Mejoras.Mejorar], sounds.AbrirPanel, area.HireWaiting()),
            new(nav.Mundo, [b.NoPausa.Clicked], [b.Mundo.ClicarMundo], sounds.AbrirPanel),
            new(nav.Pausa, [b.NoSettings.Clickedd, b.NoUpgrade.Mejoras], [b.Pausar.Pausado], sounds.AbrirPanel),
            new(nav.Opciones, [b.NoPausa.Clicked, b.Home.Homee], [b.Opciones.Optionss], sounds.AbrirPanel),
            new(nav.Evento, [b.NoPausa.Clicked, b.Home.Homee], [b.Evento.Evento], sounds.AbrirPanel),
            new(nav.Inicio, [b.NoPausa.Clicked], [b.Home.Homee], sounds.CerrarPanel),
        ];
        return new IslandPanels(panels, tabs, nav.Inicio);
    }

    /// <summary>A panel of the long game as a row: opened from Ajustes, closed by the tabs before they go elsewhere.</summary>
    private static PanelRow LongRow(LongPanel p, Button? tab) =>
        new(p.Name, () => p.Panel.activeSelf, p.Panel, null, p.Back, tab, Leave: [p.Close]);

    /// <summary>The island itself: its ground, title, play area and the navigation bar's six tabs.</summary>
    private static (PlayArea Area, IslandFigures Figures, NavTabs Nav) BuildIsland(Scene scene, Theme theme)
    {
        var root = scene.Root;
        var layout = scene.Placements;
        var backdrop = Ui.Node(root, "Fondo", x: 0, y: 0, w: Scene.CanvasWidth, h: Scene.CanvasHeight, Ui.TopLeft);
        Art.MainIsland(backdrop.Shapes, Scene.CanvasWidth, Scene.CanvasHeight);
        layout.Landscape(backdrop, s => Art.MainIslandWide(s, Wide.Canvas.X, Wide.Canvas.Y, Wide.IslandMiddle), w: Wide.Canvas.X, h: Wide.Canvas.Y);
        // The producers' crowds stand on the ground, beneath everything else of the island; in
        // landscape the ground as a whole, smaller, on the island under the chocolate.
        var ground = Ui.Node(root, "Figuras", x: 0, y: 0, w: Scene.CanvasWidth, h: Scene.CanvasHeight, Ui.TopLeft);
        layout.Landscape(ground, GroundAt.X, GroundAt.Y, scale: GroundScale);
        var title = Ui.Label(root, "Titulo", "Chocolatera", x: 540, y: 150, w: 900, h: 130, fontSize: 96, Palette.Cocoa);
        layout.Landscape(title.Owner!, Wide.IslandMiddle, 72, 780, 110, fontSize: 84);
        var area = PlayArea.Build(root, theme, new Vector2(420, 540), new Vector2(300, 386), (shapes, size) => Art.ChocolateBar(shapes, size.X, size.Y),
            Palette.Milk, layout);
        scene.KeyTap = area.Tap;
        var figures = IslandGround.Build(ground, area.Producers.Views);
        Button Nav(string name, Icon icon, string caption) =>
            Ui.NavButton(area.Bar, name, x: 0, y: Ui.NavButtonY, w: 166, h: Ui.NavButtonHeight, theme, icon, caption);
        var nav = new NavTabs(
            Mejoras: Nav("Nav_Mejoras", Icon.Upgrades, "Mejoras"),
            Mundo: Nav("Nav_Mundo", Icon.Globe, "Mundo"),
            // The settings behind the gear; the links are no settings, and wear their own icon.
            Pausa: Nav("Nav_Pausa", Icon.Gear, "Ajustes"),
            Opciones: Nav("Nav_Opciones", Icon.Chat, "Enlaces"),
            Evento: Nav("Nav_Evento", Icon.Gift, "Evento"),
            Inicio: Nav("Nav_Inicio", Icon.House, "Inicio"));
        area.LayTabs(layout, [nav.Mejoras, nav.Mundo, nav.Pausa, nav.Opciones, nav.Evento, nav.Inicio]);
        return (area, figures, nav);
    }

    /// <summary>The ground's place and scale in landscape: its plots, which span the portrait canvas's width, on the island's side.</summary>
    public const float GroundScale = 0.6f;

    public static readonly Vector2 GroundAt = new(Wide.IslandMiddle - Scene.CanvasWidth / 2 * GroundScale, 60);

    /// <summary>The navigation bar's tabs, left to right.</summary>
    private sealed record NavTabs(Button Mejoras, Button Mundo, Button Pausa, Button Opciones, Button Evento, Button Inicio);

    /// <summary>A button inside a panel: its operations, in order, and its sound if it makes one.</summary>
    private sealed record Pressed(Button Button, Action[] Operations, Sonido? Sound);

    /// <summary>The operations in order, then the sound: the sound tells what the press did.</summary>
    private static void Bind(Button button, Action[] operations, Sonido? sound)
    {
        foreach (var operation in operations)
            button.Does(operation);
        if (sound is not null)
            button.Does(sound.Reproducir);
    }

    /// <summary>The behaviours the tabs and the panels' buttons call.</summary>
    private sealed record PanelBehaviours(
        Home Home, Mundo Mundo, Mejoras Mejoras, NoUpgrade NoUpgrade, Earth Earth, earthNO EarthNo, Pausar Pausar, NoPausa NoPausa,
        Opciones Opciones, NoSettings NoSettings, evento Evento, Cambio Cambio, Exit Exit, Pausa OpenSettings);

    private static PanelBehaviours PutPanelBehaviours(Panels island, NavTabs nav, WorldPanel world, PausePanel pause, Button optionsBack) =>
        new(
            Home: nav.Inicio.Owner!.Put(island.Home()),
            Mundo: nav.Mundo.Owner!.Put(island.Mundo()),
            Mejoras: nav.Mejoras.Owner!.Put(island.Mejoras()),
            NoUpgrade: island.UpgradesBack.Put(island.NoUpgrade()),
            Earth: world.EarthButton.Owner!.Put(new Earth { Back_Earth = world.EarthBack.Owner!, Panel_Tierra = world.EarthPanel }),
            EarthNo: world.EarthBack.Owner!.Put(new earthNO { PanelTierra = world.EarthPanel, FlechaEarthh = world.EarthBack.Owner! }),
            Pausar: nav.Pausa.Owner!.Put(island.Pausar()),
            NoPausa: pause.Resume.Owner!.Put(island.NoPausa()),
            Opciones: nav.Opciones.Owner!.Put(new Opciones { Options = island.Options }),
            NoSettings: optionsBack.Owner!.Put(new NoSettings { OptionsPanel = island.Options }),
            Evento: nav.Evento.Owner!.Put(new evento { CommingSoon = island.ComingSoon }),
            Cambio: pause.Menu.Owner!.Put(new Cambio()),
            Exit: pause.Quit.Owner!.Put(new Exit()),
            OpenSettings: pause.Settings.Owner!.Put(new Pausa { Panel = island.Settings, Atrás = island.SettingsBack }));

    /// <summary>The second island's purchase and what shows its state.</summary>
    private sealed record Purchase(Comprar Comprar, Isla2 Isla2, Yes_Comprar Yes, NoComprar No);

    private static Purchase PutPurchase(WorldPanel world, PlayArea area)
    {
        var comprar = world.Panel.Put(new Comprar());
        var isla2 = world.Panel.Put(new Isla2
        {
            PanelComprar = world.PanelComprar,
            CS = comprar,
            Isla1 = world.Isla1,
            Isla22 = world.Isla22,
            EventButton = world.EventButton.Owner!,
            onebtn = world.EarthButton.Owner!,
            twobtn = world.Travel.Owner!,
        });
        var yes = world.Yes.Owner!.Put(new Yes_Comprar { IS = isla2, CCR = area.Counter, CS = comprar, SinDinero = world.SinDinero });
        var no = world.No.Owner!.Put(new NoComprar { IS = isla2 });
        world.Isla22.Put(new IslandPadlock
        {
            Purchase = comprar,
            Padlock = world.Padlock,
            State = world.SecondState,
            LockedText = $"Cerrada ({NumberNotation.Format(Yes_Comprar.Precio)} chocolates)",
        });
        world.TripNote.Put(new TripNote { Purchase = comprar, Note = world.TripNote, TripScene = SecondIsland.BuildIndex });
        world.Yes.Owner!.Put(new AffordableFade { Counter = area.Counter, Button = world.Yes.Owner!, BatchPrice = () => Yes_Comprar.Precio });
        return new Purchase(comprar, isla2, yes, no);
    }

    /// <summary>
    /// One tap on the locked island opens its purchase; once bought the same tap travels, and the
    /// new scene takes the place of the panel that it opened. Their sounds depend on the purchase.
    /// </summary>
    private static void BindPurchase(WorldPanel world, Purchase purchase, Sounds sounds)
    {
        foreach (var go in new[] { world.SecondPicture, world.Travel })
        {
            go.Does(purchase.Isla2.Clickiadoo).Call(purchase.Isla2, nameof(Isla2.change), SecondIsland.BuildIndex);
            // The purchase panel opens like any other; a trip to a bought island makes no sound, the scene goes at once.
            go.On("Sonido.AbrirPanel", () =>
            {
                if (!purchase.Comprar.comprado)
                    sounds.AbrirPanel.Reproducir();
            });
        }
        world.Yes.Does(purchase.Yes.YesComprar);
        // The purchase rings when it bought the island, and sounds like a hire that could not pay when it did not.
        world.Yes.On("Sonido.Isla", () => (purchase.Comprar.comprado ? sounds.Isla : sounds.SinDinero).Reproducir());
    }

    /// <summary>The progress reset: the delete button, and the confirmation's two answers.</summary>
    private sealed record Reset(Delete_C Delete, NoBoton No, YesBoton Yes);

    private static Reset PutReset(Panels island, PausePanel pause, PlayArea area, ConfirmationPanel confirmation)
    {
        var delete = pause.Delete.Owner!.Put(island.DeleteC());
        var no = confirmation.No.Owner!.Put(island.NoBoton());
        var yes = confirmation.Yes.Owner!.Put(new YesBoton
        {
            Pausa = island.Pause,
            PanelConfirmation = island.Confirmation,
            BotonMenu = island.MenuButton,
            PanelOptions = island.Options,
            CCh = area.Counter,
        });
        // One reference to each kind's producer.
        for (int k = 0; k < ProducerCatalogue.All.Count; k++)
            ProducerCatalogue.All[k].PutInReset(yes, area.Producers.All[k]);
        return new Reset(delete, no, yes);
    }

    /// <summary>
    /// The play area's effects, each bound last to the buttons that make it. A hire sounds by what
    /// it did: the count before the press is noted first, and a lower count after it means a batch
    /// was bought.
    /// </summary>
    internal static void BindSounds(Sounds sounds, PlayArea area)
    {
        area.Chocolate.GetComponent<Button>()!.Does(sounds.Toque.Reproducir);
        var counter = area.Counter;
        foreach (var row in area.Upgrades.Rows)
        {
            float before = 0;
            row.Hire.OnFirst("Sonido.Antes", () => before = counter.Chocolates);
            row.Hire.On("Sonido.Contrato", () => (counter.Chocolates < before ? sounds.Contrato : sounds.SinDinero).Reproducir());
        }
        foreach (var b in area.Upgrades.BatchButtons.Concat(area.Upgrades.Rows.SelectMany(r => r.Batches)))
            b.Does(sounds.Lote.Reproducir);
    }

    /// <summary>
    /// The island's panels and the two buttons of the navigation prefix, named once: every panel
    /// behaviour takes its references from here.
    /// </summary>
    private sealed record Panels(
        SceneObject Upgrades, SceneObject UpgradesBack, SceneObject World, SceneObject Pause, SceneObject Settings,
        SceneObject SettingsBack, SceneObject Options, SceneObject ComingSoon, SceneObject Confirmation, SceneObject MenuButton,
        SceneObject DeleteButton)
    {
        public Home Home() => new()
        {
            PanelDeMejoras = Upgrades,
            Settingsobj = Settings,
            Options = Options,
            PanelDelChocolates = Confirmation,
            MenuButton = MenuButton,
            DelButton = DeleteButton,
            PanelMundo = World,
            PanelCommingSoon = ComingSoon,
        };

        public Mundo Mundo() => new()
        {
            PanelMundo = World,
            PanelDeMejoras = Upgrades,
            Settingsobj = Settings,
            Options = Options,
            PanelDelChocolates = Confirmation,
            MenuButton = MenuButton,
            DelButton = DeleteButton,
            // The coming-soon panel is the event that gives way to the world panel.
            Event = ComingSoon,
        };

        public Mejoras Mejoras() => new()
        {
            FlechaAtrás = UpgradesBack,
            PanelUpgradees = Upgrades,
            PanelPausa = Pause,
            PanelAjustes = Settings,
            MenuButton = MenuButton,
            DelButton = DeleteButton,
            PanelDelChocolates = Confirmation,
            PanelWorld = World,
            PanelCommingSoon = ComingSoon,
        };

        public Pausar Pausar() => new()
        {
            Panel = Pause,
            BorrarChocolates = DeleteButton,
            PanelAjustes = Settings,
            PanelDelChocolates = Confirmation,
            DelButton = DeleteButton,
            MenuButton = MenuButton,
            PanelMundo = World,
            PanelComming = ComingSoon,
        };

        public NoPausa NoPausa() => new() { Panel = Pause, Delete_C = DeleteButton };

        public NoUpgrade NoUpgrade() => new() { PanelMejoras = Upgrades, Flecha = UpgradesBack };

        public Delete_C DeleteC() => new() { ConfirmPanel = Confirmation, BotónBorrar = DeleteButton, GoToMenu_Button = MenuButton };

        public NoBoton NoBoton() => new() { Panel = Confirmation, BotonConfirmacion = DeleteButton, BotonMenuu = MenuButton };
    }
}
