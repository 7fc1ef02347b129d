using Chocolatera.Platform;
using Chocolatera.Desktop.Input;

namespace Chocolatera.Desktop.Tests;

/// <summary>
/// Windows' and macOS' presses and releases, as the window system delivers them between two
/// polls, become the game's taps: none lost, none made up.
/// </summary>
public sealed class TapQueueTests
{
    /// <summary>
    /// Each poll: the presses (D) and releases (U) delivered during it, then the button's state
    /// after it ('d' down, 'u' up). What the game is given over all of them: D and U.
    /// </summary>
    [Theory]
    [InlineData("DU u", "DU")] // a press and release inside one poll: one tap
    [InlineData("DUDU u", "DUDU")] // two quick taps inside one poll: two
    [InlineData("DUD d|U u", "DUDU")] // a tap, then a press held into the next poll
    [InlineData("U u", "")] // a release with no press: the press went elsewhere
    [InlineData("D d| d|U u", "DU")] // a press held over polls is one press
    [InlineData("DD d|UU u", "DU")] // a press or release told twice counts once
    [InlineData("D d| u", "DU")] // a release the stream never brought is mended from the state
    [InlineData(" d|U u", "DU")] // so is a press made before it listened
    [InlineData("DU d", "DU")] // the state after a tap in the poll is a press of its own only if told
    public void Each_press_and_release_delivered_is_given_in_order(string polls, string given)
    {
        var taps = new TapQueue();
        var got = new List<PointerEvent>();
        int releases = 0;
        foreach (string poll in polls.Split('|'))
        {
            string[] parts = poll.Split(' ');
            foreach (char c in parts[0])
                taps.Add(c == 'D');
            releases += taps.Take(parts[1] == "d", 540, 960, got.Add);
        }
        Assert.Equal(given, string.Concat(got.Select(e => e.Kind == PointerKind.Down ? "D" : "U")));
        Assert.Equal(given.Count(c => c == 'U'), releases);
        Assert.All(got, e => Assert.Equal((540f, 960f), (e.X, e.Y)));
    }
}
