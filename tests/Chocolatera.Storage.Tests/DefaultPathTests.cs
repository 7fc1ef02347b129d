namespace Chocolatera.Storage.Tests;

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
        string? was = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", xdg);
        try
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(expected.Replace("~", home), PreferencesFile.DefaultPath());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", was);
        }
    }
}
