using Chocolatera.Headless;
using Chocolatera.Platform;

namespace Chocolatera.Tests.Screens;

/// <summary>What the player can see of the panels, judged from the scene as the host draws it.</summary>
internal static class View
{
    public static readonly string[] Panels =
    [
        "PanelMejoras", "PanelMundo", "PanelTierra", "PanelPausa", "PanelAjustes",
        "PanelOpciones", "PanelProximamente", "PanelConfirmacion",
    ];

    /// <summary>The panels of the scene that show at least in part, in the order of <see cref="Panels"/>.</summary>
    public static string[] Open(HeadlessHost host) =>
        [.. Panels.Where(n => host.Scene.Find(n) is { } o && Shows(o))];

    public static bool Shows(SceneObject o) => o.ActiveInHierarchy && o.InDepthRange && Overlaps(o.WorldRect);

    /// <summary>Nothing of the object or under it is drawn on the canvas.</summary>
    public static bool WhollyHidden(SceneObject o) =>
        Tree(o, throughClips: true).All(p => !p.InDepthRange || !Overlaps(p.WorldRect));

    /// <summary>The object and all under it lie within the canvas (a scrolling list counts by its viewport).</summary>
    public static bool WhollyShown(SceneObject o) =>
        Tree(o, throughClips: false).All(p => p.InDepthRange && Inside(p.WorldRect));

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

    private static bool Overlaps((float X, float Y, float W, float H) r) =>
        r.X < Scene.CanvasWidth && r.X + r.W > 0 && r.Y < Scene.CanvasHeight && r.Y + r.H > 0;

    private static bool Inside((float X, float Y, float W, float H) r) =>
        r.X >= 0 && r.Y >= 0 && r.X + r.W <= Scene.CanvasWidth && r.Y + r.H <= Scene.CanvasHeight;

    /// <summary>Presses the buttons named in a path such as "Nav_Mundo > BotonTierra", one after the other.</summary>
    public static HeadlessHost ClickPath(this HeadlessHost host, string path)
    {
        foreach (var name in path.Split('>', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            host.Click(name);
        return host;
    }
}
