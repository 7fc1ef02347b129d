using Chocolatera.Headless;
using Chocolatera.Platform;

namespace Chocolatera.Tests;

/// <summary>The upgrades list as the player moves it: by the wheel over it.</summary>
internal static class UpgradesList
{
    /// <summary>Scrolls the open list until the named object is wholly in view, and checks that it is.</summary>
    public static HeadlessHost ScrollTo(HeadlessHost host, string objectName)
    {
        var list = host.Scene.Get("ListaMejoras");
        var target = host.Scene.Get(objectName);
        var (vx, vy, _, vh) = list.WorldRect;
        for (int i = 0; i < 100 && target.WorldRect.Y + target.WorldRect.H > vy + vh; i++)
        {
            host.Game.Enqueue(PointerEvent.Scroll(vx + 10, vy + 10, -0.5f));
            host.Step();
        }
        Assert.True(target.WorldRect.Y >= vy && target.WorldRect.Y + target.WorldRect.H <= vy + vh, $"{objectName} is not wholly in view");
        return host;
    }
}
