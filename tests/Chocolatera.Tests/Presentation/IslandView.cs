using Chocolatera.Headless;
using Chocolatera.Platform;
using Chocolatera.Presentation;

namespace Chocolatera.Tests.Presentation;

/// <summary>What the player sees of the island's crowds, and what they must never cover.</summary>
internal static class IslandView
{
    /// <summary>How many figures of the kind with this prefix stand on the ground.</summary>
    public static int Standing(HeadlessHost host, string prefix) =>
        Enumerable.Range(0, IslandFigures.MaxPerKind).Count(i => host.Scene.Get($"Figura_{prefix}_{i}").ActiveInHierarchy);

    /// <summary>The chocolate, the count and its lines, the title and the navigation bar.</summary>
    public static IEnumerable<SceneObject> Kept(HeadlessHost host) =>
        new[] { "BotonChocolate", "ContadorChocolates", "ContadorTexto", "ContadorPorSegundo", "Titulo", "BarraNavegacion" }.Select(host.Scene.Get);

    public static bool Overlap((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
}
