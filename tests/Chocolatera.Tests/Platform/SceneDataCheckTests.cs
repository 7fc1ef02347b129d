/*
 * Checks that faulty scene data is refused with an exception naming the culprit, instead of a step
 * or button silently doing nothing. Small private behaviours each hold one kind of declaration,
 * and a one-object scene passes them to a headless host, whose construction must throw or succeed.
 * A reflection sweep then puts the game's own behaviours through the same step check. The
 * remaining tests bind buttons wrongly and look at when the refusal comes: at the binding call,
 * while the first scene is built, or on a later change of scene, which must leave the running
 * scene in place.
 */
using Chocolatera.Counter;
using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Scenes;
using Chocolatera.Screens;
using Chocolatera.Tests.Producers;

namespace Chocolatera.Tests.Platform;

/// <summary>A step that could never run, or a binding that could never be called, stops the game at once.</summary>
public class SceneDataCheckTests
{
    private sealed class TakesArgument : Behaviour
    {
        private void OnFrame(int times) => _ = times;
    }

    private sealed class ReturnsValue : Behaviour
    {
        private int OnFrame() => 1;
    }

    private sealed class Misspelt : Behaviour
    {
        private void OnFrmae()
        {
        }
    }

    private sealed class WrongCase : Behaviour
    {
        private void Onframe()
        {
        }
    }

    /// <summary>
    /// Spelt well and shaped like a step, yet refused: a private method named like a step has to be
    /// one that exists.
    /// </summary>
    private sealed class OtherStep : Behaviour
    {
        private void OnUpdate()
        {
        }
    }

    private sealed class StaticStep : Behaviour
    {
        private static void OnCreate()
        {
        }
    }

    /// <summary>
    /// The first OnFrame would be valid alone; the second, sharing its name, is what gets the pair
    /// refused.
    /// </summary>
    private sealed class Overloaded : Behaviour
    {
        public int Frames;

        private void OnFrame() => Frames++;

        private void OnFrame(float _)
        {
        }
    }

    /// <summary>Public operations may be named as the game likes; private helpers that are no step-alikes are fine.</summary>
    private sealed class Fine : Behaviour
    {
        public int Frames;

        private void OnFrame() => Frames += Only();

        private static int Only() => 1;

        /// <summary>
        /// Public, so its On prefix is allowed. Were it run as a step it would reset the count that
        /// the test expects to reach 3.
        /// </summary>
        public void OnPulsar() => Frames = 0;
    }

    /// <summary>
    /// Takes no step, so a refusal seen by a caller comes from constructing the host and not from
    /// running a frame.
    /// </summary>
    private static HeadlessHost HostWith(Behaviour behaviour) =>
        new(catalog: TestScenes.Catalog(() =>
        {
            var scene = new Scene("prueba", 0, default);
            scene.Root.Box("Objeto", 540, 960).AddComponent(behaviour);
            return scene;
        }));

    public static TheoryData<Behaviour, string> BadSteps => new()
    {
        { new TakesArgument(), "TakesArgument.OnFrame" },
        { new ReturnsValue(), "ReturnsValue.OnFrame" },
        { new Misspelt(), "Misspelt.OnFrmae" },
        { new WrongCase(), "WrongCase.Onframe" },
        { new OtherStep(), "OtherStep.OnUpdate" },
        { new StaticStep(), "StaticStep.OnCreate" },
        { new Overloaded(), "Overloaded.OnFrame" },
    };

    [Theory]
    [MemberData(nameof(BadSteps))]
    public void A_method_that_looks_like_a_step_and_is_not_one_stops_the_scene_naming_it(Behaviour behaviour, string named)
    {
        var ex = Assert.Throws<SceneDataException>(() => HostWith(behaviour));
        // The colon makes the whole name count: a longer method name that merely begins the same
        // would not match.
        Assert.StartsWith(named + ":", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Valid_steps_run_beside_public_operations_and_helpers_of_any_name()
    {
        var fine = new Fine();
        HostWith(fine).Step(3);
        Assert.Equal(3, fine.Frames);
    }

    [Fact]
    public void Every_behaviour_of_the_game_declares_only_valid_steps_and_every_producer_has_both_of_its_own()
    {
        var types = typeof(CrearChocolate).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Behaviour)) && !t.IsAbstract)
            .ToList();
        var producers = types.Where(t => t.Name.EndsWith("_Worker", StringComparison.Ordinal)).ToList();
        // Both sides are sorted by name because the comparison is by position; a kind without its
        // behaviour, or a _Worker class without a kind, fails here.
        Assert.Equal(KindInfo.All.Select(k => k.Type).OrderBy(t => t.Name), producers.OrderBy(t => t.Name));
        Assert.Contains(typeof(Cambio), types);

        foreach (var t in types)
            BehaviourSteps.Of(t);
        Assert.All(producers, t => Assert.True(
            BehaviourSteps.Of(t).CreateStep is not null && BehaviourSteps.Of(t).FrameStep is not null, t.Name));
    }

    /// <summary>
    /// Each row holds the operation, its arguments and the start of the message. The text "0"
    /// prints just like the number 0, so that row also expects the signature, which shows why it
    /// does not fit.
    /// </summary>
    public static TheoryData<string, object?[], string> BadBindings => new()
    {
        { "chnage", [MainScene.BuildIndex], "Ir: Cambio.chnage(0) is not a public operation" },
        { "change", ["0"], "Ir: Cambio.change(0) does not fit: Cambio has change(Int32)" },
        { "change", [], "Ir: Cambio.change does not fit" },
        { "change", [0, 1], "Ir: Cambio.change(0, 1) does not fit" },
        { "change", [null], "Ir: Cambio.change(null) does not fit" },
        // Inherited by every behaviour, but no operation of the game's.
        { "ToString", [], "Ir: Cambio.ToString is not a public operation" },
    };

    [Theory]
    [MemberData(nameof(BadBindings))]
    public void A_button_bound_to_a_missing_operation_or_a_wrong_argument_is_refused_as_the_scene_is_built(
        string operation, object?[] arguments, string message)
    {
        var catalog = new SceneCatalog(() =>
        {
            var scene = new Scene("prueba", 0, default);
            var button = Ui.Button(scene.Root, "Ir", 540, 960, 300, 120, Palette.Caramel);
            // The Cambio sits on the button's own object, so the operation or its arguments are
            // all that can be wrong.
            button.Call(button.Owner!.Put(new Cambio()), operation, arguments);
            return scene;
        });
        var ex = Assert.Throws<SceneDataException>(() => new HeadlessHost(catalog: catalog));
        Assert.StartsWith(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_button_bound_to_a_behaviour_on_no_object_is_refused_and_the_running_scene_stays()
    {
        int frames = 0;
        var counting = new SceneCatalog(
            () =>
            {
                var scene = new Scene("buena", 0, default);
                var button = Ui.Button(scene.Root, "Ir", 540, 960, 300, 120, Palette.Caramel);
                // Argument 1 is the index of the second scene, so a press asks for the broken one.
                button.Call(button.Owner!.Put(new Cambio()), nameof(Cambio.change), 1);
                button.On("contar", () => frames++);
                return scene;
            },
            () =>
            {
                var scene = new Scene("rota", 1, default);
                var button = Ui.Button(scene.Root, "Salir", 540, 960, 300, 120, Palette.Caramel);
                button.Does(new Exit().CerrarJuego); // never put on an object
                return scene;
            });
        var host = new HeadlessHost(catalog: counting).Step();
        var before = host.Scene;

        host.Game.Enqueue(PointerEvent.Down(540, 960));
        host.Game.Enqueue(PointerEvent.Up(540, 960));
        // This step takes the press and must not throw; the change it asked for fails in the next
        // one.
        host.Step();
        var ex = Assert.Throws<SceneDataException>(() => host.Step());

        Assert.Equal("Salir: Exit.CerrarJuego is bound, but its Exit is on no object of scene rota", ex.Message);
        Assert.Same(before, host.Scene);
        host.Click("Ir");
        // One from the queued press and one from the click after the failed change.
        Assert.Equal(2, frames); // its buttons still work
    }

    [Fact]
    public void Binding_a_lambda_as_if_it_were_an_operation_is_refused_naming_the_button()
    {
        var button = new SceneObject("Boton").AddComponent(new Button());
        // No host or scene is needed: the refusal comes from the binding call itself, unlike an
        // operation whose behaviour is on no object, which is found only with its scene.
        var ex = Assert.Throws<SceneDataException>(() => button.Does(() => { }));
        Assert.StartsWith("Boton: ", ex.Message, StringComparison.Ordinal);
    }
}
