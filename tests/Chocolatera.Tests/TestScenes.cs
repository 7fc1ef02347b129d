using Chocolatera.Platform;

namespace Chocolatera.Tests;

/// <summary>Small scenes built in tests, for what the game's own scenes cannot show alone.</summary>
internal static class TestScenes
{
    public static SceneCatalog Catalog(params Func<Scene>[] scenes) => new(scenes);

    public static SceneObject Box(this SceneObject parent, string name, float x, float y, float w = 100, float h = 100)
    {
        var o = new SceneObject(name) { Position = new System.Numerics.Vector3(x, y, 0), Size = new System.Numerics.Vector2(w, h) };
        parent.Add(o);
        return o;
    }
}
