using System.Diagnostics;
using System.IO.Compression;
using Chocolatera.EndToEnd.Support;

namespace Chocolatera.EndToEnd;

/// <summary>
/// The packages played on clean systems: the roots .ci/roots makes (a Debian 13 with Wine for
/// the Windows package), each seen through an overlay so that the root stays clean.
/// </summary>
public sealed partial class PackageTests
{
    [SkippableFact]
    public void The_Windows_package_plays_under_Wine_counts_every_gapless_tap_and_saves_in_the_roaming_folder()
    {
        Tools.RequireWindowTools();
        string root = Root("debian13");
        string folder = Path.Combine(_dir, "windows");
        ZipFile.ExtractToDirectory(Package("win-x64", "zip"), folder);
        string exe = Path.Combine(folder, $"chocolatera-{Version}-win-x64", "Chocolatera.exe");

        using var display = VirtualDisplay.Start();
        string[] wine = InRoot(root, "WINEDEBUG=-all", $"XDG_RUNTIME_DIR={_dir}", $"DISPLAY={display.Name}", "wine", exe);
        Assert.Equal(Version, Tools.Run(wine[0], [.. wine.Skip(1), "--version"], timeoutMs: 120000).Trim());

        var clock = Stopwatch.StartNew();
        using var game = GameRun.StartCommand(display, null, wine, HostEnv(), "--window", "540x960");
        _out.WriteLine($"Under Wine the first picture came {clock.Elapsed.TotalSeconds:F2} s after the start");
        Assert.Equal($"Chocolatera {Version}", Tools.Run("xdotool", ["getwindowname", game.Window.ToString(System.Globalization.CultureInfo.InvariantCulture)], display.Env).Trim());
        // Each press and release with no time between: both fall between two of the game's polls.
        game.Tap(ChocolateX, ChocolateY, 10, pauseSeconds: 0.05, holdSeconds: 0);
        game.CloseWindow();
        Assert.Equal(0, game.WaitForExit(60000));
        // %APPDATA%\chocolatera\prefs.json, as Wine keeps it for its user.
        string prefs = Path.Combine(_dir, "root-changes", "root", ".wine", "drive_c", "users", "root", "AppData", "Roaming", "chocolatera", "prefs.json");
        Assert.Equal(10f, GameRun.SavedChocolates(prefs));
        Assert.True(File.Exists(Path.Combine(_dir, "root-changes", "root", ".wine", "drive_c", "users", "root", "AppData", "Local", "chocolatera", "chocolatera.log")),
            "no log in %LOCALAPPDATA%\\chocolatera");
    }

    // Raylib's window layer would crash inside itself (under Wine: an access violation in
    // InitWindow) where the driver offers no OpenGL: the game says so, and ends with 4.
    [SkippableFact]
    public void Without_OpenGL_the_Windows_package_names_what_is_missing_and_ends_with_4()
    {
        Tools.RequireWindowTools();
        string root = Root("debian13");
        string folder = Path.Combine(_dir, "windows");
        ZipFile.ExtractToDirectory(Package("win-x64", "zip"), folder);
        string exe = Path.Combine(folder, $"chocolatera-{Version}-win-x64", "Chocolatera.exe");
        // Wine's OpenGL goes through the system's libGL: without it, Windows programs get none.
        InsideRoot(root, "sh", "-c", "rm -f /usr/lib/x86_64-linux-gnu/libGL.so.1*");
        using var display = VirtualDisplay.Start();
        string[] wine = InRoot(root, "WINEDEBUG=-all", $"XDG_RUNTIME_DIR={_dir}", $"DISPLAY={display.Name}", "wine", exe, "--frames", "5");
        var start = new ProcessStartInfo(wine[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in wine.Skip(1))
            start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        string stderr = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(120000), "the game did not end");
        Assert.True(game.ExitCode == 4, $"exit code {game.ExitCode}: {stderr}{stdout.Result}");
        Assert.Contains("OpenGL", stderr);
        Assert.DoesNotContain("Fatal error", stderr);
        // Nothing was made: no save and no log.
        Assert.False(Directory.Exists(Path.Combine(_dir, "root-changes", "root", ".wine", "drive_c", "users", "root", "AppData", "Roaming", "chocolatera")),
            "the save's folder was made");
    }

    [SkippableFact]
    public void The_Debian_package_is_lintian_clean_installs_on_a_clean_Debian_12_plays_and_purges_whole()
    {
        Tools.RequireWindowTools();
        string root = Root("debian12");
        string deb = Path.Combine(_dir, $"chocolatera_{Version}_amd64.deb");
        File.Copy(Package($"chocolatera_{Version}_amd64.deb"), deb);
        if (Tools.Find("lintian") is not null || Tools.OnCi)
            Tools.Run("lintian", ["--fail-on", "error", deb], timeoutMs: 300000);

        // Its dependencies were fetched with the root: nothing is downloaded here. Mesa's drivers,
        // which a desktop brings, are asked for beside it.
        string installed = InsideRoot(root, "env", "DEBIAN_FRONTEND=noninteractive", "apt-get", "install", "-y",
            "--no-install-recommends", deb, "libgl1-mesa-dri");
        Assert.DoesNotMatch(@"(?m)^Get:\d+ http", installed);
        string[] files = [.. InsideRoot(root, "dpkg-query", "-L", "chocolatera").Split('\n', StringSplitOptions.RemoveEmptyEntries)];
        Assert.All(files, f => Assert.True(f is "/." or "/usr" || f.StartsWith("/usr/", StringComparison.Ordinal), $"{f} is outside /usr"));
        Assert.Contains($"/usr/share/applications/{AppId}.desktop", files);
        Assert.Contains($"/usr/share/metainfo/{AppId}.metainfo.xml", files);
        Assert.Contains($"/usr/share/icons/hicolor/512x512/apps/{AppId}.png", files);
        // The icon theme the menu icon needs came as a dependency.
        InsideRoot(root, "test", "-f", "/usr/share/icons/hicolor/index.theme");

        // Started as the menu entry does, by its name on an account's PATH.
        using var display = VirtualDisplay.Start();
        string[] game = InRoot(root, "PATH=/usr/local/bin:/usr/bin:/bin:/usr/games", $"DISPLAY={display.Name}", "LIBGL_ALWAYS_SOFTWARE=1",
            "LP_NUM_THREADS=2", $"XDG_RUNTIME_DIR={_dir}", "chocolatera");
        using (var played = GameRun.StartCommand(display, null, game, HostEnv()))
        {
            played.Tap(ChocolateX, ChocolateY, 5);
            played.CloseWindow();
            Assert.Equal(0, played.WaitForExit());
        }
        Assert.Equal(5f, GameRun.SavedChocolates(Path.Combine(_dir, "root-changes", "root", ".config", "chocolatera", "prefs.json")));

        InsideRoot(root, "apt-get", "purge", "-y", "-qq", "chocolatera");
        string[] check = ["sh", "-c", "for f; do if [ -L \"$f\" ] || [ -f \"$f\" ]; then echo \"$f\"; fi; done", "left", .. files];
        string left = InsideRoot(root, check);
        Assert.Equal("", left.Trim());
        InsideRoot(root, "test", "!", "-e", "/usr/lib/chocolatera");
    }

    // Debian 12's validator is checked with the Linux package; here AppStream 1.0's, which
    // wants a homepage and the developer named by an element with an id.
    [SkippableFact]
    public void The_metainfo_passes_AppStream_1_0s_validation_and_says_what_the_release_brings()
    {
        string root = Root("debian13");
        string into = Path.Combine(_dir, "linux");
        Directory.CreateDirectory(into);
        Tools.Run("tar", ["-xzf", Package($"chocolatera-{Version}-linux-x64.tar.gz"), "-C", into]);
        string metainfo = Path.Combine(into, $"chocolatera-{Version}-linux-x64", "share", "metainfo", AppId + ".metainfo.xml");
        string validation = InsideRoot(root, "appstreamcli", "validate", "--pedantic", "--no-net", metainfo);
        Assert.DoesNotMatch(@"(?m)^[EWI]:", validation);
        var release = System.Xml.Linq.XDocument.Load(metainfo).Descendants("release").Single();
        Assert.Equal(Version, (string?)release.Attribute("version"));
        Assert.NotEmpty(release.Element("description")!.Value.Trim());
    }

    /// <summary>Runs a command inside a root to its end; what it printed.</summary>
    private string InsideRoot(string root, params string[] command)
    {
        var line = InRoot(root, command);
        return Tools.Run(line[0], line.Skip(1), HostEnv(), 120000);
    }

    /// <summary>A package in dist/ by its file name; skips, or on CI fails, when it has not been built.</summary>
    private static string Package(string file)
    {
        string path = Path.Combine(RepositoryRoot(), "dist", file);
        if (!File.Exists(path))
        {
            string reason = $"No {file}: bash packaging/build linux-x64 makes it";
            Assert.False(Tools.OnCi, reason + ", and .ci/run runs that before the tests");
            Skip.If(true, reason);
        }
        return path;
    }

    /// <summary>The command that runs <paramref name="command"/> inside a root, this test's folder shared with it.</summary>
    private string[] InRoot(string root, params string[] command) =>
        ["bash", Path.Combine(RepositoryRoot(), ".ci", "in-root"), root, _dir, .. command];

    /// <summary>What the host side of a command in a root needs: the root itself gets only what is named.</summary>
    private static Dictionary<string, string> HostEnv() => new() { ["PATH"] = "/usr/local/sbin:/usr/local/bin:/usr/sbin:/usr/bin:/sbin:/bin" };

    /// <summary>A root .ci/roots made; skips, or on CI fails, when it is not there.</summary>
    private static string Root(string name)
    {
        string cache = Environment.GetEnvironmentVariable("CHOCOLATERA_ROOTS") is { Length: > 0 } set ? set : "/var/cache/chocolatera-ci";
        string root = Path.Combine(cache, name);
        if (!File.Exists(Path.Combine(root, ".made")) || Environment.UserName != "root")
        {
            string reason = $"No {name} root at {root} (bash .ci/roots {name} makes it, as root)";
            Assert.False(Tools.OnCi, reason + "; .ci/run makes it before the tests");
            Skip.If(true, reason);
        }
        return root;
    }
}
