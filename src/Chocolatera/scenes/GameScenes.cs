using Chocolatera.Platform;

namespace Chocolatera.Scenes;

/// <summary>The game's scenes by build index.</summary>
public static class GameScenes
{
    public static SceneCatalog Catalog() => new(MainScene.Build, SecondIsland.Build, MenuScene.Build);
}
