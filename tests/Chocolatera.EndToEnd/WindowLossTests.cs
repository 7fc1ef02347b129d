using System.Globalization;
using Chocolatera.Counter;
using Chocolatera.EndToEnd.Support;

namespace Chocolatera.EndToEnd;

/// <summary>
/// The window taken away mid-game, by the X server ending or by another program destroying the
/// window: the game saves the taps of its last second and ends with its own message and code.
/// </summary>
public sealed class WindowLossTests : IDisposable
{
    private const int LostExitCode = 5;

    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-loss-").FullName;

    public static TheoryData<string> Losses => new() { "display killed", "window destroyed" };

    [SkippableTheory]
    [MemberData(nameof(Losses))]
    public void A_lost_window_saves_and_ends_with_its_code(string loss)
    {
        Tools.RequireWindowTools();
        string prefs = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(prefs, "{\"Chocolates\": 100}");
        using var display = VirtualDisplay.Start();
        using var game = GameRun.Start(display, prefs);
        var chocolate = new SceneMirror((SaveKeys.Chocolates, 100)).At("BotonChocolate");
        // Handled, and likely newer than the last of the saves made every second.
        game.Tap(chocolate.X, chocolate.Y, 5);
        if (loss == "display killed")
            display.Kill();
        else
            Tools.Run("xdotool", ["windowclose", game.Window.ToString(CultureInfo.InvariantCulture)], display.Env);

        Assert.Equal(LostExitCode, game.WaitForExit());
        Assert.Contains(loss == "display killed" ? "The display went away" : "The window can no longer be drawn", game.Output);
        Assert.Contains("has ended", game.Output);
        Assert.Equal(105, GameRun.SavedChocolates(prefs));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
