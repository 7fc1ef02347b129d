using System.Reflection;
using System.Runtime.CompilerServices;
using Chocolatera.Platform;
using Chocolatera.Scenes;

namespace Chocolatera.Desktop.Startup;

/// <summary>
/// Gets the game's code compiled on workers before it is needed: else a frame waits for the
/// compiler method by method.
/// </summary>
internal static class Warmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
        | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Does nothing in the players' packages: they are trimmed and compiled ahead whole, so
    /// nothing is left for the JIT, and a walk over every type would meet the ones trimmed away.
    /// </summary>
    public static void CompileAhead(params Assembly[] assemblies)
    {
#if !TRIMMED
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters)
                    continue;
                foreach (var method in type.GetMethods(Declared))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters)
                        continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                    catch (Exception ex) when (ex is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException)
                    {
                        // Not compilable ahead (an extern, say): compiled when first called, as ever.
                    }
                }
            }
        }
#endif
    }

    /// <summary>
    /// Plays a few frames of a game of its own, in memory, with a tap, and tracks their damage:
    /// the first frame of the real game then finds compiled what ahead-of-time compilation
    /// leaves to the JIT (generic code over the game's types), instead of waiting for it.
    /// </summary>
    public static void PlayAhead()
    {
        var game = new Game(new GameServices(GameScenes.Catalog(), new MemoryPreferences(), new MemoryLog(), new NoShell()));
        game.Start(MainScene.BuildIndex);
        var damage = new DamageTracker(new CanvasRect(0, 0, Scene.CanvasWidth, Scene.CanvasHeight));
        for (int frame = 0; frame < 3; frame++)
        {
            if (frame == 1 && game.Current?.Find("BotonChocolate") is { } target)
            {
                var r = target.WorldRect;
                game.Enqueue(PointerEvent.Down(r.X + r.W / 2, r.Y + r.H / 2));
                game.Enqueue(PointerEvent.Up(r.X + r.W / 2, r.Y + r.H / 2));
            }
            game.Frame();
            var order = game.DrawOrder;
            damage.Begin(order.Count);
            for (int i = order.Count - 1; i >= 0; i--)
            {
                var o = order[i];
                damage.Record(i, o, o.ActiveInHierarchy, o.WorldAlpha, 0, null, new CanvasRect(o.WorldRect));
            }
            damage.Finish();
        }
    }
}
