using Chocolatera.Headless;
using Chocolatera.Platform;

namespace Chocolatera.Tests.Screens;

/// <summary>What the player can see of the panels, judged from the scene as the host draws it.</summary>
internal static class View
{
    public static readonly string[] Panels =
    [
        "PanelMejoras", "PanelMundo", "PanelTierra", "PanelPausa", "PanelAjustes",
        "PanelOpciones", "PanelProximamente", "PanelConfirmacion", "PanelEstadisticas", "PanelLogros", "PanelPartida",
    ];

    /// <summary>The panels of the scene that show at least in part, in the order of <see cref="Panels"/>.</summary>
    public static string[] Open(HeadlessHost host) =>
        [.. Panels.Where(n => host.Scene.Find(n) is { } o && Shows(o))];

    public static bool Shows(SceneObject o) => o.ActiveInHierarchy && o.InDepthRange && Overlaps(o.WorldRect, CanvasOf(o));

    /// <summary>Nothing of the object or under it is drawn on the canvas.</summary>
    public static bool WhollyHidden(SceneObject o) =>
        Tree(o, throughClips: true).All(p => !p.InDepthRange || !Overlaps(p.WorldRect, CanvasOf(o)));

    /// <summary>The object and all under it lie within the canvas (a scrolling list counts by its viewport).</summary>
    public static bool WhollyShown(SceneObject o) =>
        Tree(o, throughClips: false).All(p => p.InDepthRange && Inside(p.WorldRect, CanvasOf(o)));

    public static string Describe(SceneObject o) =>
        string.Join("; ", Tree(o, throughClips: false).Select(p => $"{p.Name} {p.WorldRect} z={p.WorldPosition.Z}"));

    private static IEnumerable<SceneObject> Tree(SceneObject o, bool throughClips)
    {
        yield return o;
        if (o.ClipsChildren && !throughClips)
            yield break;
        foreach (var c in o.Children)
            foreach (var d in Tree(c, throughClips))
                yield return d;
    }

    /// <summary>The canvas of the layout in force: the scene's root is as large.</summary>
    private static System.Numerics.Vector2 CanvasOf(SceneObject o)
    {
        while (o.Parent is not null)
            o = o.Parent;
        return o.Size;
    }

    private static bool Overlaps((float X, float Y, float W, float H) r, System.Numerics.Vector2 canvas) =>
        r.X < canvas.X && r.X + r.W > 0 && r.Y < canvas.Y && r.Y + r.H > 0;

    private static bool Inside((float X, float Y, float W, float H) r, System.Numerics.Vector2 canvas) =>
        r.X >= 0 && r.Y >= 0 && r.X + r.W <= canvas.X && r.Y + r.H <= canvas.Y;

    /// <summary>Presses the buttons named in a path such as "Nav_Mundo > BotonTierra", one after the other.</summary>
    public static HeadlessHost ClickPath(this HeadlessHost host, string path)
    {
        foreach (var name in path.Split('>', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            host.Click(name);
        return host;
    }
}
