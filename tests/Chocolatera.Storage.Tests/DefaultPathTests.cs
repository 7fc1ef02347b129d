namespace Chocolatera.Storage.Tests;

/// <summary>These change the process's environment, which the crash trials' programs inherit: they run alone.</summary>
[CollectionDefinition(nameof(Environment), DisableParallelization = true)]
public class EnvironmentCollection;

[Collection(nameof(Environment))]
public class DefaultPathTests
{
    [Theory]
    [InlineData("/srv/conf", "/srv/conf/chocolatera/prefs.json")]
    [InlineData("", "~/.config/chocolatera/prefs.json")]
    [InlineData("relative/conf", "~/.config/chocolatera/prefs.json")]
    public void The_save_lives_in_the_users_configuration_folder(string xdg, string expected)
    {
        if (!OperatingSystem.IsLinux())
            return;
        WithEnvironment([("XDG_CONFIG_HOME", xdg)], () =>
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected.Replace("~", home), PreferencesFile.DefaultPath());
        });
    }

    // Without a usable home the path would be relative and the save would land in whatever folder
    // the game was started from.
    [Theory]
    [InlineData("/no/such/home", null, "does not exist")]
    [InlineData("relative/home", null, "not set to a full path")]
    [InlineData("/no/such/home", "/srv/conf", null)]
    public void Without_a_usable_home_the_default_path_is_refused_with_its_reason(string home, string? xdg, string? refused)
    {
        if (!OperatingSystem.IsLinux())
            return;
        WithEnvironment([("HOME", home), ("XDG_CONFIG_HOME", xdg)], () =>
        {
            if (refused is null)
            {
                Assert.Equal("/srv/conf/chocolatera/prefs.json", PreferencesFile.DefaultPath());
                return;
            }
            var e = Assert.Throws<SavePathException>(PreferencesFile.DefaultPath);
            Assert.Contains(refused, e.Message);
            Assert.Contains("--prefs", e.Message);
        });
    }

    // The log's place follows the system's convention for state; a relative XDG_STATE_HOME is
    // not one, and falls back as an unset one does.
    [Theory]
    [InlineData("/srv/state", "/home/player", "/srv/state/chocolatera")]
    [InlineData("relative/state", "/home/player", "/home/player/.local/state/chocolatera")]
    [InlineData(null, "/home/player", "/home/player/.local/state/chocolatera")]
    [InlineData(null, "relative/home", null)]
    public void The_log_goes_to_the_systems_place_for_state(string? state, string home, string? expected)
    {
        if (!OperatingSystem.IsLinux())
            return;
        WithEnvironment([("HOME", home), ("XDG_STATE_HOME", state)], () => Assert.Equal(expected, FileLog.DefaultFolder()));
    }

    /// <summary>Runs <paramref name="check"/> with these variables set (null: unset), and puts them back as they were.</summary>
    private static void WithEnvironment((string Name, string? Value)[] variables, Action check)
    {
        var were = variables.Select(v => (v.Name, Environment.GetEnvironmentVariable(v.Name))).ToArray();
        foreach (var (name, value) in variables)
            Environment.SetEnvironmentVariable(name, value);
        try
        {
            check();
        }
        finally
        {
            foreach (var (name, value) in were)
                Environment.SetEnvironmentVariable(name, value);
        }
    }
}
