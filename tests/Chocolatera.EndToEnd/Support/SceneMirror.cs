using Chocolatera.Headless;
using Chocolatera.Platform;

namespace Chocolatera.EndToEnd.Support;

/// <summary>
/// The game's own scenes run headless beside the window, pressed step for step with it, to tell
/// where a named object stands on the canvas at that moment: the window tests click what the
/// scene data puts there instead of pixels written into the test.
/// </summary>
public sealed class SceneMirror
{
    private readonly HeadlessHost _host;

    public SceneMirror(params (string Key, float Value)[] saved)
        : this(Layout.Portrait, null, saved)
    {
    }

    /// <summary>The scenes laid out as a window of that shape shows them.</summary>
    public SceneMirror(Layout layout, params (string Key, float Value)[] saved)
        : this(layout, null, saved)
    {
    }

    /// <summary>A mirror of a game that starts after a time away, with what the host added for it.</summary>
    public SceneMirror(TimeAwayReport? away, params (string Key, float Value)[] saved)
        : this(Layout.Portrait, away, saved)
    {
    }

    private SceneMirror(Layout layout, TimeAwayReport? away, (string Key, float Value)[] saved)
    {
        _host = new HeadlessHost(new MemoryPreferences(saved.Select(s => KeyValuePair.Create(s.Key, s.Value))), layout: layout);
        _host.Game.Services.Away = away;
        _host.Step();
    }

    /// <summary>Lays the scenes out anew, as the game does when its window changes shape.</summary>
    public void SetLayout(Layout layout)
    {
        _host.Game.SetLayout(layout);
        _host.Step();
    }

    /// <summary>A key pressed and let go, as the window is sent it.</summary>
    public void Key(GameKey key)
    {
        _host.Key(key);
        _host.Step();
    }

    public Scene Scene => _host.Scene;

    /// <summary>The mirror's clipboard and exported file, to give it what the game's own will hold.</summary>
    public MemoryCarrier Carrier => (MemoryCarrier)_host.Game.Services.Carrier;

    /// <summary>
    /// The middle of the named object, checked to take the pointer there (a covered or hidden
    /// object fails here, with the name of what covers it), then pressed headless as well.
    /// </summary>
    public (float X, float Y) Press(string name)
    {
        var at = Reachable(name);
        _host.Click(at.X, at.Y);
        _host.Step(); // a scene change asked for takes effect
        return at;
    }

    /// <summary>The middle of the named object, checked to take the pointer there, without pressing it.</summary>
    public (float X, float Y) At(string name) => Reachable(name);

    /// <summary>Wheel notches over the named object, downwards for positive counts (X button 5).</summary>
    public (float X, float Y) Wheel(string name, int notches)
    {
        var at = Reachable(name);
        _host.Game.Enqueue(PointerEvent.Scroll(at.X, at.Y, -notches));
        _host.Step();
        return at;
    }

    public ScrollView ListOf(string name) =>
        _host.Scene.Get(name).GetComponent<ScrollView>() ?? throw new InvalidOperationException($"{name} is no list");

    private (float X, float Y) Reachable(string name)
    {
        var target = _host.Scene.Get(name);
        var at = _host.CentreOf(name);
        var hit = _host.Game.HitTest(at.X, at.Y);
        for (var o = hit; o is not null; o = o.Parent)
            if (o == target)
                return at;
        Assert.Fail($"{name} in {_host.Scene.Name} does not take the pointer at its middle ({at.X}, {at.Y}): {hit?.Name ?? "nothing"} does");
        return at;
    }
}
