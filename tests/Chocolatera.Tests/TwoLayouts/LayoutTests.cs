using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Scenes;
using Chocolatera.Tests.Screens;
using Layout = Chocolatera.Platform.Layout;

namespace Chocolatera.Tests.TwoLayouts;

/// <summary>
/// Every screen of every scene in both layouts, as drawn: what shows lies on the canvas, no two
/// controls that take the pointer overlap, and every text reads: at least 14 pixels tall in a
/// 1280 x 720 window in landscape, never squeezed below 0.8 of its size to fit its place.
/// </summary>
public class LayoutTests
{
    /// <summary>A landscape canvas unit in a 1280 x 720 window, in pixels: the smallest desktop window measured.</summary>
    private const float SmallWindowZoom = 720f / 1080f;

    /// <summary>Each screen: the scene, and the presses that lead to it.</summary>
    public static TheoryData<Layout, int, string> Screens()
    {
        string[] main =
        [
            "", "Nav_Mejoras", "Nav_Mundo", "Nav_Mundo > BotonTierra", "Nav_Mundo > Isla22_Dibujo", "Nav_Mundo > Isla22_Dibujo > Comprar_Si",
            "Nav_Pausa", "Nav_Pausa > Pausa_Ajustes", "Nav_Pausa > BotonBorrar", "Nav_Opciones", "Nav_Evento",
            "Nav_Pausa > Pausa_Estadisticas", "Nav_Pausa > Pausa_Logros", "Nav_Pausa > Pausa_Exportar",
        ];
        var data = new TheoryData<Layout, int, string>();
        foreach (var layout in new[] { Layout.Portrait, Layout.Landscape })
        {
            foreach (var path in main)
                data.Add(layout, MainScene.BuildIndex, path);
            data.Add(layout, SecondIsland.BuildIndex, "");
            data.Add(layout, SecondIsland.BuildIndex, "Nav_Mejoras");
            data.Add(layout, MenuScene.BuildIndex, "");
        }
        return data;
    }

    /// <summary>A game far on: every kind owned past the top of its price ladder, and more chocolates than a label can show in digits.</summary>
    internal static MemoryPreferences FarOn()
    {
        var prefs = new MemoryPreferences();
        prefs.SetFloat(SaveKeys.Chocolates, 8.5e17f);
        foreach (var key in SaveKeys.GameKeys.Skip(1))
            prefs.SetFloat(key, 9999);
        return prefs;
    }

    internal static HeadlessHost Open(Layout layout, int scene, string path, MemoryPreferences? prefs = null)
    {
        var host = new HeadlessHost(prefs ?? FarOn(), scene: scene, layout: layout).Step();
        host.ClickPath(path);
        return host.Step(30); // the presses' pulses over, the rows' labels written
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void What_shows_lies_on_the_canvas_and_no_two_controls_overlap(Layout layout, int scene, string path)
    {
        var host = Open(layout, scene, path);
        var canvas = host.Scene.Canvas;
        Assert.Equal(Layouts.Canvas(layout), canvas);

        var outside = Drawn(host).Where(d => d.Rect.X < -0.5f || d.Rect.Y < -0.5f || d.Rect.X + d.Rect.W > canvas.X + 0.5f || d.Rect.Y + d.Rect.H > canvas.Y + 0.5f);
        Assert.True(!outside.Any(), "outside the canvas: " + string.Join("; ", outside.Select(d => $"{d.Object.Name} {d.Rect}")));

        var controls = Drawn(host).Where(d => d.Object.GetComponent<Button>() is not null || d.Object.GetComponent<DragArea>() is not null)
            .Where(d => Reachable(host, d.Object)).ToList();
        Assert.NotEmpty(controls);
        var overlapping = new List<string>();
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
                if (Overlap(controls[i].Rect, controls[j].Rect) > 1)
                    overlapping.Add($"{controls[i].Object.Name} {controls[i].Rect} / {controls[j].Object.Name} {controls[j].Rect}");
        Assert.True(overlapping.Count == 0, "overlapping: " + string.Join("; ", overlapping));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_reads_at_its_size(Layout layout, int scene, string path)
    {
        var host = Open(layout, scene, path);
        var small = new List<string>();
        var squeezed = new List<string>();
        // Every row's, also those scrolled out of sight.
        foreach (var d in Drawn(host, clipped: false))
        {
            if (d.Object.GetComponent<TextLabel>() is not { } label || label.Chars.IsEmpty || label.ToString().Trim().Length == 0)
                continue;
            float scale = d.Object.WorldScale;
            float size = label.FontSize * scale;
            if (layout == Layout.Landscape && size * SmallWindowZoom < 14)
                small.Add($"{d.Object.Name} \"{label}\": {size * SmallWindowZoom:F1} px");
            float natural = FontWidths.Shipped.Width(label.ToString()) * size;
            float room = d.Object.Size.X * scale;
            if (natural > 0 && room / natural < 0.8f)
                squeezed.Add($"{d.Object.Name} \"{label}\": {room / natural:P0} of its size");
        }
        Assert.True(small.Count == 0, "too small: " + string.Join("; ", small));
        Assert.True(squeezed.Count == 0, "squeezed: " + string.Join("; ", squeezed));
    }

    [Fact]
    public void The_upgrades_panel_shows_seven_rows_at_once_in_landscape()
    {
        var host = Open(Layout.Landscape, MainScene.BuildIndex, "Nav_Mejoras");
        var list = host.Scene.Get("ListaMejoras").WorldRect;
        int whole = host.Scene.Get("ListaMejoras_Contenido").Children
            .Count(r => r.WorldRect.Y >= list.Y - 0.5f && r.WorldRect.Y + r.WorldRect.H <= list.Y + list.H + 0.5f);
        Assert.True(whole >= 7, $"{whole} rows whole in view");
    }

    /// <summary>What the host draws, with the rectangle left of it by the lists around it.</summary>
    private static IEnumerable<(SceneObject Object, (float X, float Y, float W, float H) Rect)> Drawn(HeadlessHost host, bool clipped = true)
    {
        var all = new List<SceneObject>();
        host.Scene.Root.Walk(all);
        foreach (var o in all)
        {
            if (!o.ActiveInHierarchy || !o.InDepthRange || o.WorldAlpha <= 0)
                continue;
            bool draws = o.Shapes.Count > 0 || o.GetComponent<TextLabel>() is { Chars.IsEmpty: false } || o.GetComponent<FillImage>() is not null
                || o.GetComponent<Button>() is not null;
            if (!draws)
                continue;
            var r = o.WorldRect;
            for (var p = o.Parent; clipped && p is not null && r.W > 0; p = p.Parent)
                if (p.ClipsChildren || p.GetComponent<ScrollView>() is not null)
                    r = Intersect(r, p.WorldRect);
            if (r.W > 0.5f && r.H > 0.5f)
                yield return (o, r);
        }
    }

    /// <summary>Whether a press at the control's middle reaches it: a control under a panel's card is not on this screen.</summary>
    private static bool Reachable(HeadlessHost host, SceneObject control)
    {
        var r = control.WorldRect;
        for (var o = host.Game.HitTest(r.X + r.W / 2, r.Y + r.H / 2); o is not null; o = o.Parent)
            if (o == control)
                return true;
        return false;
    }

    private static (float X, float Y, float W, float H) Intersect((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float w = MathF.Min(a.X + a.W, b.X + b.W) - x, h = MathF.Min(a.Y + a.H, b.Y + b.H) - y;
        return (x, y, MathF.Max(w, 0), MathF.Max(h, 0));
    }

    private static float Overlap((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b)
    {
        var i = Intersect(a, b);
        return i.W * i.H;
    }
}
