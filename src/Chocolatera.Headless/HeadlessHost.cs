using Chocolatera.Platform;
using Chocolatera.Scenes;

namespace Chocolatera.Headless;

/// <summary>
/// Runs the game's real scenes with in-memory services and a fixed-step clock: one call, one
/// frame. Tests press buttons through the pointer, at the button's place on the canvas.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(MemoryPreferences? prefs = null, SceneCatalog? catalog = null, int scene = 0, LinkSettings? links = null,
        Layout layout = Layout.Portrait)
    {
        Prefs = prefs ?? new MemoryPreferences();
        Log = new MemoryLog();
        Shell = new RecordingShell();
        Audio = new RecordingAudio();
        Game = new Game(new GameServices(catalog ?? GameScenes.Catalog(), Prefs, Log, Shell, Audio, links));
        Game.SetLayout(layout);
        Game.Start(scene);
    }

    public Game Game { get; }

    public MemoryPreferences Prefs { get; }

    public MemoryLog Log { get; }

    public RecordingShell Shell { get; }

    public RecordingAudio Audio { get; }

    public Scene Scene => Game.Current!;

    /// <summary>Runs frames at a fixed step.</summary>
    public HeadlessHost Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Game.Frame();
        return this;
    }

    /// <summary>A key pressed and let go, handled in the next frame.</summary>
    public HeadlessHost Key(GameKey key)
    {
        Game.Enqueue(PointerEvent.KeyDown(key));
        Game.Enqueue(PointerEvent.KeyUp(key));
        return Step();
    }

    /// <summary>A press and release at a canvas point, handled in the next frame.</summary>
    public HeadlessHost Click(float x, float y)
    {
        Game.Enqueue(PointerEvent.Down(x, y));
        Game.Enqueue(PointerEvent.Up(x, y));
        return Step();
    }

    /// <summary>Clicks the middle of the named object, wherever it stands now.</summary>
    public HeadlessHost Click(string objectName)
    {
        var (x, y) = CentreOf(objectName);
        return Click(x, y);
    }

    public (float X, float Y) CentreOf(string objectName)
    {
        var r = Scene.Get(objectName).WorldRect;
        return (r.X + r.W / 2, r.Y + r.H / 2);
    }

    public T Behaviour<T>() where T : Behaviour
    {
        var all = new List<SceneObject>();
        Scene.Root.Walk(all);
        foreach (var o in all)
            if (o.GetComponent<T>() is { } b)
                return b;
        throw new InvalidOperationException($"no {typeof(T).Name} in scene {Scene.Name}");
    }

    public string TextOf(string objectName) =>
        Scene.Get(objectName).GetComponent<TextLabel>()?.ToString()
        ?? throw new InvalidOperationException($"{objectName} has no text label");
}

/// <summary>Remembers what the game asked of the system instead of doing it.</summary>
public sealed class RecordingShell : IShell
{
    public List<string> Opened { get; } = [];

    public int QuitRequests { get; private set; }

    public void OpenUrl(string address) => Opened.Add(address);

    public void Quit() => QuitRequests++;
}
