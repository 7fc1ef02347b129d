using System.Numerics;
using Chocolatera.Audio;
using Chocolatera.Platform;
using Chocolatera.Presentation;
using Chocolatera.Screens;

namespace Chocolatera.Scenes;

/// <summary>
/// Build index 0: the main island, where the chocolate is tapped. A navigation bar along the
/// bottom opens the panels, which all keep above it so that it stays reachable.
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

    public static Scene Build(GameServices services)
    {
        var theme = Palette.Main;
        var scene = new Scene("Isla principal", BuildIndex, theme.Background);
        var root = scene.Root;
        var (area, figures, nav) = BuildIsland(scene, theme);
        var islands = BuildWorld(root, theme);
        var pause = BuildPause(root, theme);
        var sounds = Sounds.Build(root);
        var settings = SettingsPanel.Build(root, theme, sounds);
        var options = BuildOptions(root, theme, services, out var optionsBack);
        var comingSoon = BuildComingSoon(root, theme, out var comingSoonClose, out var comingSoonBack);
        var confirmation = BuildConfirmation(root, theme, out var confirmYes, out var confirmNo);

        var panels = new Panels(area.Upgrades.Panel, area.Upgrades.BackArrowObject, islands.Panel, pause.Panel, settings.Panel,
            settings.Back.Owner!, options, comingSoon, confirmation, pause.Menu.Owner!, pause.Delete.Owner!);
        var b = PutPanelBehaviours(panels, nav, islands, pause, optionsBack);
        var purchase = PutPurchase(islands, area);
        var reset = PutReset(panels, pause, area, confirmYes, confirmNo);

        BindNavigation(area, figures, nav, panels, b, sounds);

        Pressed[] buttons =
        [
            new(area.Upgrades.BackArrow, [b.NoUpgrade.Mejoras], sounds.CerrarPanel),
            new(islands.Back, [b.Home.Homee], sounds.CerrarPanel),
            new(islands.EarthButton, [b.Earth.AbrirMundo], sounds.AbrirPanel),
            new(islands.EarthBack, [b.EarthNo.VolverAtras_Tierra], sounds.CerrarPanel),
            new(islands.No, [purchase.No.NotComprar], sounds.CerrarPanel),
            new(islands.EventButton, [b.Home.Homee, b.Evento.Evento], null),
            new(pause.Resume, [b.NoPausa.Clicked], sounds.CerrarPanel),
            new(pause.Back, [b.NoPausa.Clicked], null),
            new(pause.Quit, [b.Exit.CerrarJuego], null),
            new(pause.Settings, [b.OpenSettings.Clicked], sounds.AbrirPanel),
            new(pause.Delete, [reset.Delete.BorrarChocolates], sounds.AbrirPanel),
            new(settings.Back, [b.Home.Homee], sounds.CerrarPanel),
            new(optionsBack, [b.NoSettings.Clickedd], sounds.CerrarPanel),
            new(comingSoonClose, [b.Home.Homee], sounds.CerrarPanel),
            new(comingSoonBack, [b.Home.Homee], null),
            new(confirmNo, [reset.No.noboton], sounds.CerrarPanel),
            new(confirmYes, [reset.Yes.yesboton], sounds.Borrar),
        ];
        foreach (var press in buttons)
            Bind(press.Button, press.Operations, press.Sound);

        // The scene changes pass their build index, so they are bound by name.
        pause.Menu.Call(b.Cambio, nameof(Cambio.change), MenuScene.BuildIndex);
        BindPurchase(islands, purchase, sounds);
        BindSounds(sounds, area);
        LongGame.AddToMainIsland(root, theme, area, sounds, pause.Panel);
        return scene;
    }

    /// <summary>The navigation bar's table: one row a tab, all bound by <see cref="BindTabs"/>.</summary>
    private static void BindNavigation(PlayArea area, IslandFigures figures, NavTabs nav, Panels panels, PanelBehaviours b, Sounds sounds)
    {
        bool UpgradesOpen() => area.Upgrades.IsOpen;
        bool NoneOpen() => !UpgradesOpen() && !panels.World.activeSelf && !panels.Pause.activeSelf && !panels.Options.activeSelf
            && !panels.ComingSoon.activeSelf && !panels.Settings.activeSelf;
        figures.Covered = () => !NoneOpen();
        var hireWaiting = area.HireWaiting();

        // Each tab first closes what its own operation leaves open, so that one panel shows at a
        // time; the pause panel closes before Homee so that the delete button ends up shown, as
        // the navigation prefix wants it. The settings are opened from the pause panel: its tab
        // stays marked for them.
        Tab[] tabs =
        [
            new(nav.Mejoras, [b.NoSettings.Clickedd], [b.Mejoras.Mejorar], sounds.AbrirPanel, UpgradesOpen, hireWaiting),
            new(nav.Inicio, [b.NoPausa.Clicked], [b.Home.Homee], sounds.CerrarPanel, NoneOpen),
            new(nav.Mundo, [b.NoPausa.Clicked], [b.Mundo.ClicarMundo], sounds.AbrirPanel, () => panels.World.activeSelf),
            new(nav.Pausa, [b.NoSettings.Clickedd, b.NoUpgrade.Mejoras], [b.Pausar.Pausado], sounds.AbrirPanel,
                () => panels.Pause.activeSelf || panels.Settings.activeSelf),
            new(nav.Opciones, [b.NoPausa.Clicked, b.Home.Homee], [b.Opciones.Optionss], sounds.AbrirPanel, () => panels.Options.activeSelf),
            new(nav.Evento, [b.NoPausa.Clicked, b.Home.Homee], [b.Evento.Evento], sounds.AbrirPanel, () => panels.ComingSoon.activeSelf),
        ];
        BindTabs(area.Bar, tabs);
    }

    /// <summary>The island itself: its ground, title, play area and the navigation bar's six tabs.</summary>
    private static (PlayArea Area, IslandFigures Figures, NavTabs Nav) BuildIsland(Scene scene, Theme theme)
    {
        var root = scene.Root;
        Art.MainIsland(Ui.Node(root, "Fondo", x: 0, y: 0, w: Scene.CanvasWidth, h: Scene.CanvasHeight, Ui.TopLeft).Shapes,
            Scene.CanvasWidth, Scene.CanvasHeight);
        // The producers' crowds stand on the ground, beneath everything else of the island.
        var ground = Ui.Node(root, "Figuras", x: 0, y: 0, w: Scene.CanvasWidth, h: Scene.CanvasHeight, Ui.TopLeft);
        Ui.Label(root, "Titulo", "Chocolatera", x: 540, y: 150, w: 900, h: 130, fontSize: 96, Palette.Cocoa);
        var area = PlayArea.Build(root, theme, new Vector2(420, 540), shapes => Art.ChocolateBar(shapes, 420, 540), Palette.Milk);
        scene.KeyTap = area.Tap;
        var figures = IslandGround.Build(ground, area.Producers.Views);
        Button Nav(int i, string name, Icon icon, string caption) =>
            Ui.NavButton(area.Bar, name, x: 90 + 180 * i, y: Ui.NavButtonY, w: 166, h: Ui.NavButtonHeight, theme, icon, caption);
        var nav = new NavTabs(
            Mejoras: Nav(0, "Nav_Mejoras", Icon.Upgrades, "Mejoras"),
            Mundo: Nav(1, "Nav_Mundo", Icon.Globe, "Mundo"),
            // The settings behind the gear; the links are no settings, and wear their own icon.
            Pausa: Nav(2, "Nav_Pausa", Icon.Gear, "Ajustes"),
            Opciones: Nav(3, "Nav_Opciones", Icon.Chat, "Enlaces"),
            Evento: Nav(4, "Nav_Evento", Icon.Gift, "Evento"),
            Inicio: Nav(5, "Nav_Inicio", Icon.House, "Inicio"));
        scene.Tabs = [nav.Mejoras, nav.Mundo, nav.Pausa, nav.Opciones, nav.Evento, nav.Inicio];
        return (area, figures, nav);
    }

    /// <summary>The navigation bar's tabs, left to right.</summary>
    private sealed record NavTabs(Button Mejoras, Button Mundo, Button Pausa, Button Opciones, Button Evento, Button Inicio);

    /// <summary>
    /// A tab of the navigation bar: what it closes first, what it opens, its sound, when its mark
    /// shows and, for a tab that has one, when its dot does.
    /// </summary>
    private sealed record Tab(Button Button, Action[] ClosesFirst, Action[] Opens, Sonido Sound, Func<bool> Marked, Func<bool>? Waiting = null);

    /// <summary>A button inside a panel: its operations, in order, and its sound if it makes one.</summary>
    private sealed record Pressed(Button Button, Action[] Operations, Sonido? Sound);

    /// <summary>
    /// Binds every tab the one way: a press runs the press pulse (bound when the button was made),
    /// then the closing operations, then the opening ones, then the sound. The marks are shown by
    /// one behaviour on the bar.
    /// </summary>
    private static void BindTabs(SceneObject bar, Tab[] tabs)
    {
        var marks = new List<(SceneObject, Func<bool>)>();
        foreach (var tab in tabs)
        {
            Bind(tab.Button, [.. tab.ClosesFirst, .. tab.Opens], tab.Sound);
            marks.Add((Ui.TabMark(tab.Button), tab.Marked));
            if (tab.Waiting is { } waiting)
                marks.Add((Ui.TabDot(tab.Button), waiting));
        }
        bar.Put(new ActiveTabMarks { Marks = [.. marks] });
    }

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

    private static PanelBehaviours PutPanelBehaviours(Panels island, NavTabs nav, IslandScreen islands, PauseScreen pause, Button optionsBack) =>
        new(
            Home: nav.Inicio.Owner!.Put(island.Home()),
            Mundo: nav.Mundo.Owner!.Put(island.Mundo()),
            Mejoras: nav.Mejoras.Owner!.Put(island.Mejoras()),
            NoUpgrade: island.UpgradesBack.Put(island.NoUpgrade()),
            Earth: islands.EarthButton.Owner!.Put(new Earth { Back_Earth = islands.EarthBack.Owner!, Panel_Tierra = islands.EarthPanel }),
            EarthNo: islands.EarthBack.Owner!.Put(new earthNO { PanelTierra = islands.EarthPanel, FlechaEarthh = islands.EarthBack.Owner! }),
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

    private static Purchase PutPurchase(IslandScreen islands, PlayArea area)
    {
        var comprar = islands.Panel.Put(new Comprar());
        var isla2 = islands.Panel.Put(new Isla2
        {
            PanelComprar = islands.PanelComprar,
            CS = comprar,
            Isla1 = islands.Isla1,
            Isla22 = islands.Isla22,
            EventButton = islands.EventButton.Owner!,
            onebtn = islands.EarthButton.Owner!,
            twobtn = islands.Travel.Owner!,
        });
        var yes = islands.Yes.Owner!.Put(new Yes_Comprar { IS = isla2, CCR = area.Counter, CS = comprar, SinDinero = islands.SinDinero });
        var no = islands.No.Owner!.Put(new NoComprar { IS = isla2 });
        islands.Isla22.Put(new IslandPadlock
        {
            Purchase = comprar,
            Padlock = islands.Padlock,
            State = islands.SecondState,
            LockedText = $"Cerrada ({NumberNotation.Format(Yes_Comprar.Precio)} chocolates)",
        });
        islands.TripNote.Put(new TripNote { Purchase = comprar, Note = islands.TripNote, TripScene = SecondIsland.BuildIndex });
        islands.Yes.Owner!.Put(new AffordableFade { Counter = area.Counter, Button = islands.Yes.Owner!, BatchPrice = () => Yes_Comprar.Precio });
        return new Purchase(comprar, isla2, yes, no);
    }

    /// <summary>
    /// One tap on the locked island opens its purchase; once bought the same tap travels, and the
    /// new scene takes the place of the panel that it opened. Their sounds depend on the purchase.
    /// </summary>
    private static void BindPurchase(IslandScreen islands, Purchase purchase, Sounds sounds)
    {
        foreach (var go in new[] { islands.SecondPicture, islands.Travel })
        {
            go.Does(purchase.Isla2.Clickiadoo).Call(purchase.Isla2, nameof(Isla2.change), SecondIsland.BuildIndex);
            // The purchase panel opens like any other; a trip to a bought island makes no sound, the scene goes at once.
            go.On("Sonido.AbrirPanel", () =>
            {
                if (!purchase.Comprar.comprado)
                    sounds.AbrirPanel.Reproducir();
            });
        }
        islands.Yes.Does(purchase.Yes.YesComprar);
        // The purchase rings when it bought the island, and sounds like a hire that could not pay when it did not.
        islands.Yes.On("Sonido.Isla", () => (purchase.Comprar.comprado ? sounds.Isla : sounds.SinDinero).Reproducir());
    }

    /// <summary>The progress reset: the delete button, and the confirmation's two answers.</summary>
    private sealed record Reset(Delete_C Delete, NoBoton No, YesBoton Yes);

    private static Reset PutReset(Panels island, PauseScreen pause, PlayArea area, Button confirmYes, Button confirmNo)
    {
        var delete = pause.Delete.Owner!.Put(island.DeleteC());
        var no = confirmNo.Owner!.Put(island.NoBoton());
        var yes = confirmYes.Owner!.Put(new YesBoton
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

    /// <summary>The world panel's island screen, and its purchase panel, with their buttons.</summary>
    private sealed record IslandScreen(
        SceneObject Panel, Button Back, Button EarthButton, SceneObject EarthPanel, Button EarthBack,
        SceneObject Isla1, SceneObject Isla22, Button SecondPicture, SceneObject Padlock, TextLabel SecondState,
        Button Travel, Button EventButton, SceneObject PanelComprar, Button Yes, Button No, TextLabel SinDinero, SceneObject TripNote);

    /// <summary>What the purchase panel says of how long the unlock lasts.</summary>
    public const string PurchaseTripText = "Abierta durante el viaje; al volver, se cierra";

    private static IslandScreen BuildWorld(SceneObject root, Theme theme)
    {
        var (world, card) = Ui.Modal(root, "PanelMundo", "Mundo", theme, x: 60, y: 110, w: 960, h: 1560);
        var back = world.ClosesWith(Ui.BackArrow(card, "FlechaMundo", theme));

        // Each island with its name and state, so that one switch shows or hides all of it.
        var isla1 = Ui.Node(card, "Isla1", x: 50, y: 190, w: 400, h: 440, Ui.TopLeft);
        var here = Ui.Node(isla1, "Isla1_Dibujo", x: 200, y: 150, w: 380, h: 260);
        Art.IslandPicture(here.Shapes, 380, 260, Palette.Milk, Palette.Sand, truffle: false);
        Ui.Label(isla1, "Isla1_Nombre", "Isla principal", x: 200, y: 330, w: 400, h: 64, fontSize: 50, theme.Text);
        Ui.Label(isla1, "Isla1_Estado", "Estás aquí", x: 200, y: 388, w: 400, h: 54, fontSize: 42, theme.Production);

        var isla22 = Ui.Node(card, "Isla22", x: 510, y: 190, w: 400, h: 440, Ui.TopLeft);
        var second = Ui.Button(isla22, "Isla22_Dibujo", x: 200, y: 150, w: 380, h: 260, theme.Panel, radius: 28);
        second.Owner!.Shapes.Clear();
        Art.IslandPicture(second.Owner!.Shapes, 380, 260, Palette.DarkChocolate, Palette.WhiteChocolate, truffle: true);
        var padlock = Ui.Node(second.Owner!, "Isla22_Candado", x: 0, y: 0, w: 380, h: 260);
        padlock.Shapes.Add(Shape.Rect(0, 0, 380, 260, Palette.CocoaDark.WithAlpha(90), 28));
        Icons.Draw(padlock.Shapes, Icon.Padlock, 140, 80, 100, Palette.Cream);
        Ui.Label(isla22, "Isla22_Nombre", "Segunda isla", x: 200, y: 330, w: 400, h: 64, fontSize: 50, theme.Text);
        var state = Ui.Label(isla22, "Isla22_Estado", "Cerrada", x: 200, y: 388, w: 400, h: 54, fontSize: 42, theme.TextSoft);

        var travel = Ui.Button(card, "BotonViajar", x: 480, y: 720, w: Ui.CardButtonWidth, h: Ui.CardButtonHeight, theme.Button, "Ir a la segunda isla", fontSize: 52, theme.ButtonText);
        var tripNote = Ui.Label(card, "Mundo_Viaje", TripNote.Text, x: 480, y: 815, w: 880, h: 50, fontSize: 40, theme.TextSoft);
        var globe = Ui.Node(card, "Mundo_Globo", x: 480, y: 1000, w: 320, h: 320);
        Icons.Draw(globe.Shapes, Icon.Globe, 0, 0, 320, theme.Text);
        var earthButton = Ui.Button(card, "BotonTierra", x: 480, y: 1250, w: Ui.CardButtonWidth, h: 140, theme.Secondary, "Ver la Tierra", fontSize: 60, theme.SecondaryText);
        var eventButton = Ui.Button(card, "BotonEvento", x: 480, y: 1430, w: Ui.CardButtonWidth, h: 110, theme.Secondary, "Eventos", fontSize: 52, theme.SecondaryText);

        var (buy, yes, no, sinDinero) = BuildPurchaseCard(card, theme);
        var (earthPanel, earthBack) = BuildEarth(world, theme);

        world.SetActive(false);
        return new IslandScreen(world, back, earthButton, earthPanel, earthBack, isla1, isla22, second, padlock, state,
            travel, eventButton, buy, yes, no, sinDinero, tripNote.Owner!);
    }

    /// <summary>The purchase of the second island, on the world card; it takes the islands' place while it is open.</summary>
    private static (SceneObject Card, Button Yes, Button No, TextLabel SinDinero) BuildPurchaseCard(SceneObject card, Theme theme)
    {
        var buy = Ui.Node(card, "PanelComprar", x: 60, y: 180, w: 840, h: 620, Ui.TopLeft);
        Art.Sunken(buy.Shapes, 840, 620, theme.Panel);
        Ui.Label(buy, "Comprar_Pregunta", "¿Comprar la segunda isla?", x: 420, y: 90, w: 800, h: 70, fontSize: 58, theme.Text);
        Ui.Label(buy, "Comprar_Precio", $"Cuesta {NumberNotation.Format(Yes_Comprar.Precio)} chocolates", x: 420, y: 160, w: 800, h: 60, fontSize: 46, theme.TextSoft);
        // The rules keep the unlock for as long as the scene lasts: one trip, and then it locks again.
        Ui.Label(buy, "Comprar_Viaje", PurchaseTripText, x: 420, y: 222, w: 800, h: 52, fontSize: 40, theme.TextSoft);
        var lockIcon = Ui.Node(buy, "Comprar_Candado", x: 420, y: 325, w: 110, h: 110);
        Icons.Draw(lockIcon.Shapes, Icon.Padlock, 0, 0, 110, theme.Text);
        var yes = Ui.Button(buy, "Comprar_Si", x: 230, y: 450, w: 320, h: 120, theme.Button, "Sí", fontSize: 56, theme.ButtonText);
        var no = Ui.Button(buy, "Comprar_No", x: 610, y: 450, w: 320, h: 120, theme.Secondary, "No", fontSize: 56, theme.SecondaryText);
        var sinDinero = Ui.Label(buy, "SinDinero", "", x: 420, y: 562, w: 800, h: 56, fontSize: 44, Palette.Accent);

        return (buy, yes, no, sinDinero);
    }

    /// <summary>The Earth panel, under the world panel, parked until its button opens it.</summary>
    private static (SceneObject Panel, Button Back) BuildEarth(SceneObject world, Theme theme)
    {
        // The Earth panel hangs from the full-screen world panel, whose origin is the canvas's, so
        // its positions read as canvas positions and it goes away with the world panel.
        // The panel that moves draws only the veil; the card inside it sits in the middle of the
        // canvas, since the open position itself is fixed.
        var earthPanel = Ui.Node(world, "PanelTierra", x: 0, y: 0, w: EarthSize.X, h: EarthSize.Y, Ui.TopLeft);
        float left = (Scene.CanvasWidth - EarthSize.X) / 2;
        // A veil over the world panel behind it, so the Earth reads as the one thing open; it
        // takes every press around the card, which would otherwise reach the world panel.
        earthPanel.Shapes.Add(Shape.Rect(-EarthOpen.X, -EarthOpen.Y, Scene.CanvasWidth, Ui.NavBarTop, Palette.Shadow));
        var earthVeil = Ui.Node(earthPanel, "PanelTierra_Velo", x: -EarthOpen.X, y: -EarthOpen.Y, w: Scene.CanvasWidth, h: Ui.NavBarTop, Ui.TopLeft);
        var earthCard = Ui.Card(earthPanel, "PanelTierra_Tarjeta", "Tierra", theme, x: left - EarthOpen.X, y: 0, w: EarthSize.X, h: EarthSize.Y);
        earthPanel.Position = EarthParked;
        var earthBack = Ui.BackArrow(earthCard, "FlechaTierra", theme);
        earthVeil.AddComponent(new Veil(earthBack, hole: earthCard));
        float mid = EarthSize.X / 2;
        var bigGlobe = Ui.Node(earthCard, "Tierra_Globo", x: mid, y: 520, w: 480, h: 480);
        Icons.Draw(bigGlobe.Shapes, Icon.Globe, 0, 0, 480, theme.Text);
        Ui.Label(earthCard, "Tierra_Texto1", "Chocolate para", x: mid, y: 880, w: 700, h: 70, fontSize: 60, theme.Text);
        Ui.Label(earthCard, "Tierra_Texto2", "todo el planeta", x: mid, y: 956, w: 700, h: 70, fontSize: 60, theme.Text);
        Ui.Label(earthCard, "Tierra_Texto3", "Cada mejora llega más lejos.", x: mid, y: 1070, w: 700, h: 56, fontSize: 44, theme.TextSoft);
        return (earthPanel, earthBack);
    }

    /// <summary>The pause panel (the game's settings) and its buttons.</summary>
    private sealed record PauseScreen(SceneObject Panel, Button Resume, Button Back, Button Menu, Button Quit, Button Delete, Button Settings);

    private static PauseScreen BuildPause(SceneObject root, Theme theme)
    {
        // Production goes on while it is open: it is the game's own panel, not a pause. Its top
        // keeps clear of the island's title.
        var (pause, card) = Ui.Modal(root, "PanelPausa", "Ajustes", theme, x: 90, y: 250, w: 900, h: 1420);
        var back = pause.ClosesWith(Ui.BackArrow(card, "Pausa_Volver", theme));
        var resume = Ui.Button(card, "Pausa_Continuar", x: 450, y: 240, w: Ui.CardButtonWidth, h: Ui.CardButtonHeight, theme.Button, "Seguir jugando", fontSize: 56, theme.ButtonText);
        var menu = Ui.Button(card, "BotonMenu", x: 450, y: 390, w: Ui.CardButtonWidth, h: Ui.CardButtonHeight, theme.Secondary, "Menú principal", fontSize: 56, theme.SecondaryText);
        var quit = Ui.Button(card, "Pausa_Salir", x: 450, y: 540, w: Ui.CardButtonWidth, h: Ui.CardButtonHeight, Palette.Accent, "Salir del juego", fontSize: 56, Palette.TextLight);

        var settings = Ui.Button(card, "Pausa_Ajustes", x: 450, y: 690, w: Ui.CardButtonWidth, h: Ui.CardButtonHeight, theme.Secondary, "Sonido", fontSize: 56, theme.SecondaryText);

        var delete = Ui.Button(card, "BotonBorrar", x: 450, y: 1300, w: Ui.CardButtonWidth, h: Ui.CardButtonHeight, Palette.Accent, "Borrar progreso", fontSize: 52, Palette.TextLight);

        pause.SetActive(false);
        return new PauseScreen(pause, resume, back, menu, quit, delete, settings);
    }

    private static SceneObject BuildOptions(SceneObject root, Theme theme, GameServices services, out Button back)
    {
        var (options, card) = Ui.Modal(root, "PanelOpciones", "Enlaces", theme, x: 90, y: 300, w: 900, h: 1000);
        back = options.ClosesWith(Ui.BackArrow(card, "Opciones_Volver", theme));
        Ui.Label(card, "Opciones_Enlaces_Titulo", "Síguenos", x: 450, y: 215, w: 700, h: 70, fontSize: 56, theme.TextSoft);
        var links = card.Put(new OpenURL());
        LinkButtons(card, theme, services, links, 450, 350, 160);
        Ui.Label(card, "Opciones_Pie", "Hecho con mucho chocolate", x: 450, y: 880, w: 760, h: 56, fontSize: 40, theme.TextSoft);
        // Left shown on purpose: Opciones hides it when the scene loads.
        return options;
    }

    /// <summary>The three link buttons, one under the other from (x, y).</summary>
    internal static void LinkButtons(SceneObject parent, Theme theme, GameServices services, OpenURL links, float x, float y, float step)
    {
        var l = services.Links;
        (string Name, string Text, Icon Icon, string Address, string What, Action Open)[] all =
        [
            ("Enlace_Microblog", "Microblog", Icon.Bubble, l.Microblog, "la página en el microblog", links.Twitter),
            ("Enlace_Chat", "Comunidad", Icon.Chat, l.ChatInvite, "la invitación al chat", links.Discord),
            ("Enlace_Web", "Página web", Icon.Globe, l.WebSite, "la página web", links.web),
        ];
        for (int i = 0; i < all.Length; i++)
        {
            var (name, text, icon, address, what, open) = all[i];
            var b = Ui.Button(parent, name, x: x, y: y + i * step, w: Ui.CardButtonWidth, h: 130, theme.Secondary);
            Icons.Draw(b.Owner!.Shapes, icon, 34, 22, 80, theme.SecondaryText);
            // The caption centred in the room right of the icon, not across the whole button.
            Ui.Label(b.Owner!, name + "_Texto", text, x: 55, y: 0, w: 550, h: 100, fontSize: 56, theme.SecondaryText);
            Ui.LinkButton(b, services, address, what).Does(open);
        }
    }

    private static SceneObject BuildComingSoon(SceneObject root, Theme theme, out Button close, out Button back)
    {
        var (panel, card) = Ui.Modal(root, "PanelProximamente", "Próximamente", theme, x: 140, y: 380, w: 800, h: 820);
        back = panel.ClosesWith(Ui.BackArrow(card, "Proximamente_Volver", theme));
        var gift = Ui.Node(card, "Proximamente_Regalo", x: 400, y: 330, w: 240, h: 240);
        Icons.Draw(gift.Shapes, Icon.Gift, 0, 0, 240, Palette.Accent);
        Ui.Label(card, "Proximamente_Texto1", "Muy pronto habrá", x: 400, y: 515, w: 700, h: 64, fontSize: 52, theme.Text);
        Ui.Label(card, "Proximamente_Texto2", "eventos especiales", x: 400, y: 580, w: 700, h: 64, fontSize: 52, theme.Text);
        close = Ui.Button(card, "Proximamente_Cerrar", x: 400, y: 720, w: 460, h: 120, theme.Button, "Entendido", fontSize: 56, theme.ButtonText);
        // Left shown on purpose: evento hides it before the first frame.
        return panel;
    }

    private static SceneObject BuildConfirmation(SceneObject root, Theme theme, out Button yes, out Button no)
    {
        var (panel, card) = Ui.Modal(root, "PanelConfirmacion", "¿Borrar todo?", theme, x: 120, y: 600, w: 840, h: 640);
        Ui.Label(card, "Confirmacion_Texto1", "Se perderán los chocolates", x: 420, y: 240, w: 760, h: 60, fontSize: 46, theme.Text);
        Ui.Label(card, "Confirmacion_Texto2", "y todas las mejoras.", x: 420, y: 302, w: 760, h: 60, fontSize: 46, theme.Text);
        yes = Ui.Button(card, "Confirmar_Si", x: 220, y: 480, w: 320, h: 120, Palette.Accent, "Sí, borrar", fontSize: 52, Palette.TextLight);
        // "No" is this panel's way back.
        no = panel.ClosesWith(Ui.Button(card, "Confirmar_No", x: 620, y: 480, w: 320, h: 120, theme.Button, "No", fontSize: 52, theme.ButtonText));
        panel.SetActive(false);
        return panel;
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
