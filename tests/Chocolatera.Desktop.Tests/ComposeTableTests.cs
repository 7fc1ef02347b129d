using Chocolatera.Desktop.Window;
namespace Chocolatera.Desktop.Tests;

// The C library's environment is the process's own: the cases run one after another.
[Collection(nameof(ComposeTableTests))]
public class ComposeTableTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("/home/player/.XCompose")]
    public void The_window_opens_with_an_empty_table_and_the_players_own_comes_back(string? players)
    {
        if (!OperatingSystem.IsLinux())
            return;
        Set(players);
        try
        {
            using (var named = ComposeTable.Emptied())
            {
                Assert.NotNull(named);
                Assert.Equal(ComposeTable.Empty, ComposeTable.Current());
                named.Dispose();
                Assert.Equal(players, ComposeTable.Current());
            }
            // A second disposal leaves the player's value as it is.
            Assert.Equal(players, ComposeTable.Current());
        }
        finally
        {
            Set(null);
        }
    }

    private static void Set(string? value) =>
        Assert.True(value is null ? NativeEnvironment.Remove(ComposeTable.Variable) : NativeEnvironment.Set(ComposeTable.Variable, value));
}
