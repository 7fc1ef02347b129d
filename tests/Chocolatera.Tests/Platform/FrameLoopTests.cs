/*
 * Tests the frame loop of the platform: the order of behaviour steps, pointer input, errors, scene
 * changes and scrolling. Most tests use a small scene whose journal behaviours append each call to
 * one shared list, and then compare that list with the expected order. Creating the host runs the
 * load steps; each step then handles queued pointer events, runs the frame steps, and leaves a
 * requested scene change for the start of the following step. The remaining tests check a single
 * component or object.
 */
using System.Numerics;
using Chocolatera.Headless;
using Chocolatera.Platform;

namespace Chocolatera.Tests.Platform;

public class FrameLoopTests
{
    /// <summary>Writes what happens to it into a shared journal.</summary>
    private sealed class Journal : Behaviour
    {
        /// <summary>
        /// Must be set in the object initializer, since the load step writes to it. All journals
        /// share the list, which is what makes the order between objects visible.
        /// </summary>
        public List<string> Lines = null!;
        public string Tag = "";
        public bool ThrowInFrame;

        /// <summary>
        /// Nothing in the class calls its private steps; the platform runs them, and the journal
        /// records when.
        /// </summary>
        private void OnLoad() => Lines.Add($"load {Tag}");

        private void OnCreate() => Lines.Add($"create {Tag}");

        private void OnFrame()
        {
            // Written before the throw, so the entry appears even in a frame that fails.
            Lines.Add($"frame {Tag}");
            if (ThrowInFrame)
                throw new InvalidOperationException("boom");
        }

        public void Press() => Lines.Add($"press {Tag}");

        /// <summary>
        /// Only asks for the change: the current scene stays until the next step.
        /// </summary>
        public void Go(int index) => LoadScene(index);
    }

    /// <summary>
    /// Builds the scene and returns it with its journal. Pressing A, B, the parked button or "Ir"
    /// would each write "press a", so a test tells them apart by where it clicks. With throwInA,
    /// the behaviour on A fails in each frame.
    /// </summary>
    private static (HeadlessHost Host, List<string> Lines) Journalled(bool throwInA = false)
    {
        var lines = new List<string>();
        Scene Build()
        {
            var scene = new Scene("prueba", 0, default);
            var a = scene.Root.Box("A", 200, 200);
            var b = scene.Root.Box("B", 600, 200);
            var ja = a.AddComponent(new Journal { Lines = lines, Tag = "a", ThrowInFrame = throwInA });
            b.AddComponent(new Journal { Lines = lines, Tag = "b" });
            a.AddComponent(new Button()).On("Journal.Press", ja.Press);
            // A cover over B: presses on it reach no button below.
            var cover = scene.Root.Box("Tapa", 600, 200, 300, 300);
            cover.BlocksPointer = true;
            var far = scene.Root.Box("Aparcado", 200, 600);
            // Same plane position as a reachable button, but far off in depth, which must keep it
            // out of the pointer's reach.
            far.Position = new Vector3(200, 600, 10000);
            far.AddComponent(new Button()).On("Journal.Press", ja.Press);
            b.AddComponent(new Button()).On("Journal.Press", ja.Press);
            var go = scene.Root.Box("Ir", 200, 1000);
            // Operations run in the order they were added. The press entry after Go shows that
            // asking for a scene change does not stop the rest of the click.
            go.AddComponent(new Button()).On("Journal.Go", () => ja.Go(1)).On("Journal.Press", ja.Press);
            var missing = scene.Root.Box("NoHay", 600, 1000);
            missing.AddComponent(new Button()).On("Journal.Go", () => ja.Go(7));
            return scene;
        }
        // The same builder fills indexes 0 and 1, so going to 1 gives a new but equal scene that
        // writes to the same journal. Index 7 has no scene.
        var host = new HeadlessHost(catalog: TestScenes.Catalog(Build, Build));
        return (host, lines);
    }

    [Fact]
    public void Load_steps_run_first_then_creation_steps_then_frames()
    {
        var (host, lines) = Journalled();
        // No step has run yet: loading belongs to creating the host, while creation steps wait for
        // the first frame.
        Assert.Equal(["load a", "load b"], lines);
        host.Step(2);
        Assert.Equal(["load a", "load b", "create a", "create b", "frame a", "frame b", "frame a", "frame b"], lines);
    }

    [Fact]
    public void A_button_operation_runs_between_frames_and_only_for_an_uncovered_button_in_view()
    {
        var (host, lines) = Journalled();
        host.Step();
        lines.Clear();
        host.Click(200, 200);
        // The press comes before both frame entries, so frame steps already see what the click
        // changed.
        Assert.Equal(["press a", "frame a", "frame b"], lines);
        lines.Clear();
        host.Click(600, 200); // covered
        host.Click(200, 600); // parked far away in depth
        // Each click also runs a frame and adds frame entries, so only the absence of a press can
        // be checked.
        Assert.DoesNotContain("press a", lines);
    }

    [Fact]
    public void An_exception_in_a_step_is_logged_with_its_stack_and_the_frame_goes_on()
    {
        var (host, lines) = Journalled(throwInA: true);
        host.Step(2);
        // B comes after A in the frame, so its two entries show that A's exception did not cut
        // either frame short.
        Assert.Equal(2, lines.Count(l => l == "frame b"));
        // The method name is not part of the message "boom", so finding it shows that the stack
        // was logged too.
        var errors = host.Log.Lines.Where(l => l.Contains("boom", StringComparison.Ordinal) && l.Contains("Journal.OnFrame", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains(" at ", errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_scene_change_replaces_the_scene_before_the_next_frame_and_drops_stale_presses()
    {
        var (host, lines) = Journalled();
        host.Step();
        var before = host.Scene;
        lines.Clear();
        host.Game.Enqueue(PointerEvent.Down(200, 1000));
        host.Game.Enqueue(PointerEvent.Up(200, 1000));
        // This click falls on A, which exists in both scenes. It was aimed at the old scene, so it
        // must reach neither.
        host.Game.Enqueue(PointerEvent.Down(200, 200));
        host.Game.Enqueue(PointerEvent.Up(200, 200));
        host.Step();
        Assert.Same(before, host.Scene); // the rest of the frame ran on the old scene
        Assert.Equal(["press a", "frame a", "frame b"], lines); // the second click was dropped
        host.Step();
        Assert.NotSame(before, host.Scene);
        Assert.Equal(["press a", "frame a", "frame b", "load a", "load b", "create a", "create b", "frame a", "frame b"], lines);
    }

    [Fact]
    public void A_build_index_with_no_scene_is_logged_and_changes_nothing()
    {
        var (host, _) = Journalled();
        host.Step();
        var before = host.Scene;
        host.Click(600, 1000).Step();
        Assert.Same(before, host.Scene);
        Assert.Contains(host.Log.Lines, l => l.Contains('7', StringComparison.Ordinal));
    }

    /// <summary>
    /// The fill starts at 0.6, so the NaN case shows that the assignment is ignored and not turned
    /// into 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0.6f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void A_fill_image_keeps_its_amount_within_0_and_1(float set, float expected)
    {
        var fill = new FillImage(0.6f, default, default) { fillAmount = set };
        Assert.Equal(expected, fill.fillAmount);
    }

    [Fact]
    public void Showing_and_hiding_set_the_state_whatever_it_was_and_hide_the_children()
    {
        var parent = new SceneObject("panel");
        var child = parent.Add(new SceneObject("child"));
        parent.SetActive(false);
        // Hiding twice and showing once must leave the panel visible: the state is a flag, not a
        // count.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void A_drag_in_a_list_scrolls_it_and_cancels_the_press_but_a_tap_still_presses()
    {
        int pressed = 0;
        Scene Build()
        {
            var scene = new Scene("lista", 0, default);
            var view = scene.Root.Box("Vista", 540, 960, 600, 400);
            // The content starts at the view's corner, (540 - 300, 960 - 200) = (240, 760). The
            // row at (300, 100) inside it therefore has its centre at (540, 860), where the test
            // taps.
            var content = new SceneObject("Contenido") { Pivot = Vector2.Zero, Position = new Vector3(-300, -200, 0), Size = new Vector2(600, 1200) };
            view.Add(content);
            var scroll = view.AddComponent(new ScrollView(content) { ContentHeight = 1200 });
            var item = content.Box("Fila", 300, 100, 500, 150);
            item.AddComponent(new Button()).On("press", () => pressed++);
            _ = scroll;
            return scene;
        }
        var host = new HeadlessHost(catalog: TestScenes.Catalog(Build)).Step();
        var view = host.Scene.Get("Vista").GetComponent<ScrollView>()!;
        host.Click(540, 860);
        Assert.Equal(1, pressed);

        host.Game.Enqueue(PointerEvent.Down(540, 860));
        host.Game.Enqueue(PointerEvent.Move(540, 800));
        host.Game.Enqueue(PointerEvent.Move(540, 700));
        host.Game.Enqueue(PointerEvent.Up(540, 700));
        host.Step();
        Assert.Equal(1, pressed);
        // The pointer went from 860 to 700, so the whole distance of 160 counts, including the
        // part that turned the press into a drag.
        Assert.Equal(160f, view.Offset);

        // The wheel would go past the end, so the offset stops at its limit: content height 1200
        // minus view height 400 is 800.
        host.Game.Enqueue(PointerEvent.Scroll(540, 960, -50));
        host.Step();
        Assert.Equal(view.MaxOffset, view.Offset);
        Assert.Equal(800f, view.MaxOffset);
    }
}
