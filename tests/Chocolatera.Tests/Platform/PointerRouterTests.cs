/*
 * Feeds pointer events straight into a PointerRouter over a small hand-built tree and checks which
 * object takes a point and which operations run. The Fixture builds the tree, walks it into a list
 * and gives that list to Router.Reset; tests then send events through Send or Tap and read Calls,
 * to which the bound operations append. Dragging has a second entry, FollowDrag, which a test must
 * call itself to stand for a frame. Each test case makes its own Fixture, so no press or scroll
 * offset carries over.
 */
using System.Numerics;
using Chocolatera.Platform;

namespace Chocolatera.Tests.Platform;

/// <summary>The pointer routing on its own: a small tree of objects, events in, operations out.</summary>
public class PointerRouterTests
{
    /// <summary>
    /// A button at (200, 200); a list around (540, 960) of 400 x 400 whose 1200-high content holds
    /// a button row at its top and one below the viewport; a cover over (800, 200); a disabled button at (200, 600); a drag bar
    /// at (540, 1600).
    /// </summary>
    private sealed class Fixture
    {
        /// <summary>
        /// Filled by the operations as they run, so comparing the whole list checks their order and
        /// that nothing ran twice.
        /// </summary>
        public readonly List<string> Calls = [];
        /// <summary>
        /// The drag operations read x from this instance when they are called, so the router has to
        /// update it before calling them.
        /// </summary>
        public readonly Pointer Pointer = new();
        public readonly MemoryLog Log = new();
        public readonly PointerRouter Router;
        public readonly ScrollView List;
        public readonly Button Plain, Row, Disabled;

        public Fixture()
        {
            var root = new SceneObject("Raiz") { Size = new Vector2(1080, 1920), Pivot = Vector2.Zero };
            Plain = root.Box("Boton", 200, 200).AddComponent(new Button()).On("boton", () => Calls.Add("boton"));
            Disabled = root.Box("Apagado", 200, 600).AddComponent(new Button { Interactable = false }).On("apagado", () => Calls.Add("apagado"));
            root.Box("Debajo", 800, 200).AddComponent(new Button()).On("debajo", () => Calls.Add("debajo"));
            // Added after Debajo at the same centre, so it lies on top. It has no button: it takes
            // the point and runs nothing.
            root.Box("Tapa", 800, 200, 300, 300).BlocksPointer = true;
            var parked = root.Box("Aparcado", 200, 1000);
            parked.Position = new Vector3(200, 1000, 10000);
            parked.AddComponent(new Button()).On("aparcado", () => Calls.Add("aparcado"));
            var hidden = root.Box("Oculto", 200, 1300);
            hidden.AddComponent(new Button()).On("oculto", () => Calls.Add("oculto"));
            hidden.SetActive(false);

            var view = root.Box("Lista", 340, 760, 400, 400);
            // With a zero pivot the position is the corner, so the viewport covers x 340 to 740
            // and y 760 to 1160, and positions in the content count from that corner.
            view.Pivot = Vector2.Zero;
            var content = new SceneObject("Contenido") { Pivot = Vector2.Zero, Size = new Vector2(400, 1200) };
            view.Add(content);
            List = view.AddComponent(new ScrollView(content) { ContentHeight = 1200 });
            // Stands at (340 + 200, 760 + 100) = (540, 860) while the list is unscrolled; being
            // 150 high, it covers y 785 to 935.
            Row = content.Box("Fila", 200, 100, 380, 150).AddComponent(new Button()).On("fila", () => Calls.Add("fila"));
            // Below the viewport until the list is scrolled.
            content.Box("Fila_Baja", 200, 700, 380, 150).AddComponent(new Button()).On("baja", () => Calls.Add("baja"));

            // Two drag operations share the bar and the second throws on each call, which shows
            // that a failing operation is logged and the drag goes on.
            root.Box("Barra", 540, 1600, 800, 60).AddComponent(new DragArea())
                .OnPress("barra.press", () => Calls.Add($"press {Pointer.x}"))
                .OnDrag("barra.drag", () => Calls.Add($"drag {Pointer.x}"))
                .OnDrag("barra.rota", () => throw new InvalidOperationException("rota"));

            // The list holds what the tree contains at this moment, so the walk must come after
            // the last object is added.
            var order = new List<SceneObject>();
            root.Walk(order);
            Router = new PointerRouter(Pointer, Log);
            Router.Reset(order);
        }

        public Fixture Send(params PointerEvent[] events)
        {
            // Events go in one at a time with no FollowDrag between them, so a drag operation seen
            // after a bare Send comes from the event itself.
            foreach (var e in events)
                Router.Handle(e);
            return this;
        }

        public Fixture Tap(float x, float y) => Send(PointerEvent.Down(x, y), PointerEvent.Up(x, y));
    }

    [Theory]
    [InlineData(200, 200, "Boton")]
    [InlineData(800, 200, "Tapa")] // the topmost wins: the button below never sees it
    [InlineData(200, 1000, null)] // parked beyond the drawn depth
    [InlineData(200, 1300, null)] // hidden
    [InlineData(540, 800, "Fila")]
    [InlineData(540, 1100, "Lista")] // a row below the viewport is clipped away: the list takes it
    [InlineData(540, 1600, "Barra")]
    [InlineData(1000, 1800, null)]
    public void The_topmost_visible_unclipped_object_under_the_point_takes_it(float x, float y, string? expected)
    {
        var f = new Fixture();
        Assert.Equal(expected, f.Router.HitTest(x, y)?.Name);
    }

    [Fact]
    public void A_press_released_on_its_button_runs_it_once_and_a_release_off_it_runs_nothing()
    {
        var f = new Fixture();
        f.Send(PointerEvent.Down(200, 200));
        Assert.True(f.Plain.IsPressed);
        Assert.True(f.Pointer.PrimaryHeld);
        // Travels 10 + 10 = 20, more than the 14 that turns a press into a scroll inside a list.
        // This button is in no list, so only being on it at the release counts.
        f.Send(PointerEvent.Up(210, 190));
        Assert.Equal(["boton"], f.Calls);
        Assert.False(f.Plain.IsPressed);
        Assert.False(f.Pointer.PrimaryHeld);

        f.Send(PointerEvent.Down(200, 200), PointerEvent.Move(600, 200), PointerEvent.Up(600, 200));
        f.Send(PointerEvent.Down(600, 200), PointerEvent.Up(200, 200)); // pressed elsewhere, released on it
        // In turn: the disabled button, the cover, the parked button, the hidden one, and the
        // list's empty area. None may add to the single call above.
        f.Tap(200, 600).Tap(800, 200).Tap(200, 1000).Tap(200, 1300).Tap(540, 1100);
        Assert.Equal(["boton"], f.Calls);
        Assert.False(f.Disabled.IsPressed);
    }

    [Theory]
    [InlineData(0, 13, true, 0)]
    [InlineData(0, 14, false, 14)]
    [InlineData(7, 7, false, 7)] // the distance is the two axes' sum
    [InlineData(13, 0, true, 0)]
    [InlineData(0, -40, false, 0)] // past the top the list stays at its start
    public void A_press_in_a_list_that_travels_the_threshold_scrolls_instead_of_pressing(float dx, float dy, bool pressed, float offset)
    {
        var f = new Fixture();
        // A positive dy moves the pointer up, which scrolls the list forward. At 14 the pointer is
        // at y 786, still on the row, so it is the distance that cancels the press and not leaving
        // the button. For (7, 7) the sum reaches 14, but only the vertical 7 becomes offset.
        f.Send(PointerEvent.Down(540, 800), PointerEvent.Move(540 + dx, 800 - dy));
        Assert.Equal(pressed, f.Row.IsPressed);
        f.Send(PointerEvent.Up(540 + dx, 800 - dy));
        Assert.Equal(pressed ? new[] { "fila" } : [], f.Calls);
        Assert.Equal(offset, f.List.Offset);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_by_whole_steps_within_its_length()
    {
        var f = new Fixture();
        f.Send(PointerEvent.Scroll(200, 200, -1)); // not over the list
        Assert.Equal(0f, f.List.Offset);
        f.Send(PointerEvent.Scroll(540, 960, -1));
        Assert.Equal(PointerRouter.WheelStep, f.List.Offset);
        // A hundred steps overshoot the content, so the offset stops at content height less
        // viewport height: 1200 - 400 = 800.
        f.Send(PointerEvent.Scroll(540, 960, -100));
        Assert.Equal(f.List.MaxOffset, f.List.Offset);
        Assert.Equal(800f, f.List.MaxOffset);

        // Scrolled, the lower row stands in the viewport and takes a tap.
        f.List.ScrollTo(500);
        // The lower row's centre is now at 760 + 700 - 500 = 960.
        f.Tap(540, 960);
        Assert.Equal(["baja"], f.Calls);
    }

    [Fact]
    public void A_drag_follows_the_pointer_every_frame_off_its_area_and_ends_at_the_release()
    {
        var f = new Fixture();
        f.Send(PointerEvent.Move(300, 1600)); // nothing held yet
        f.Router.FollowDrag();
        f.Send(PointerEvent.Down(300, 1600), PointerEvent.Move(900, 200), PointerEvent.Move(100, 1900));
        f.Router.FollowDrag();
        f.Send(PointerEvent.Up(120, 1900));
        f.Send(PointerEvent.Move(500, 1600));
        f.Router.FollowDrag();

        // The moves call nothing by themselves, so x 900 never appears. FollowDrag reports the
        // latest position, 100, and the release reports its own, 120; after it the drag is over.
        Assert.Equal(["press 300", "drag 100", "drag 120"], f.Calls);
        // One error for each of the two drag calls, the one from FollowDrag and the one from the
        // release.
        Assert.Equal(2, f.Log.Lines.Count(l => l.StartsWith("Error en barra.rota", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_new_scene_lets_go_of_what_the_old_one_held()
    {
        var f = new Fixture();
        f.Send(PointerEvent.Down(200, 200));
        f.Router.Reset([]);
        f.Send(PointerEvent.Up(200, 200));
        Assert.Empty(f.Calls);
        Assert.Null(f.Router.HitTest(200, 200));
    }
}
