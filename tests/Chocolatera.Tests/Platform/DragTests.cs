using Chocolatera.Headless;
using Chocolatera.Platform;

namespace Chocolatera.Tests.Platform;

public class DragTests
{
    [Fact]
    public void Press_and_drag_operations_see_the_pointer_of_their_event_and_stop_at_release()
    {
        var seen = new List<string>();
        Scene Build()
        {
            var scene = new Scene("barra", 0, default);
            var bar = scene.Root.Box("Barra", 540, 960, 860, 60);
            var fill = bar.AddComponent(new FillImage(0.5f, default, default));
            bar.AddComponent(new DragArea())
                .OnPress("press", () => seen.Add("press"))
                .OnDrag("drag", () => seen.Add("drag"));
            _ = fill;
            return scene;
        }
        var host = new HeadlessHost(catalog: TestScenes.Catalog(Build)).Step();
        var pointer = host.Game.Services.Pointer;

        host.Game.Enqueue(PointerEvent.Down(300, 960));
        host.Game.Enqueue(PointerEvent.Move(900, 1500)); // off the bar: a drag goes on
        host.Step();
        Assert.Equal(["press", "drag"], seen);
        Assert.True(pointer.PrimaryHeld);
        Assert.Equal(900f, pointer.x);

        // Held through a frame with no event: the drag runs again.
        host.Step();
        Assert.Equal(["press", "drag", "drag"], seen);

        // The release is the drag's last step; after it nothing follows the pointer.
        host.Game.Enqueue(PointerEvent.Up(900, 1500));
        host.Game.Enqueue(PointerEvent.Move(500, 960));
        host.Step(2);
        Assert.Equal(["press", "drag", "drag", "drag"], seen);
        Assert.False(pointer.PrimaryHeld);
    }
}
