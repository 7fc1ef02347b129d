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
