using Chocolatera.EndToEnd.Support;

namespace Chocolatera.EndToEnd;

/// <summary>The game's command line, run as the real program: a bad line says why and leaves the save alone.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-cli-").FullName;

    [Theory]
    [InlineData("--window abc", "--window")]
    [InlineData("--window 0x960", "--window")]
    [InlineData("--window 540x", "--window")]
    [InlineData("--window 540x-960", "--window")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames many", "many")]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--frames 99999999999", "99999999999")]
    [InlineData("--frames -1", "--frames")]
    [InlineData("--prefs /", "folder")]
    [InlineData("--prefs PREFS_DIR", "folder")]
    [InlineData("--prefs PREFS_DIR/", "folder")]
    [InlineData("--no-such-option", "--no-such-option")]
    [InlineData("--prefs", "--prefs")]
    [InlineData("--press", "--press")]
    [InlineData("@/dev/zero", "@/dev/zero")]
    public void A_bad_command_line_is_refused_without_touching_the_save(string line, string named)
    {
        string prefs = Path.Combine(_dir, "prefs.json");
        const string saved = "{\"Chocolates\":41}";
        File.WriteAllText(prefs, saved);
        var before = File.GetLastWriteTimeUtc(prefs);

        string[] args = line.Replace("PREFS_DIR", _dir).Split(' ');
        var (code, _, stderr) = GameRun.RunToEnd(args[0] == "--prefs" ? args : ["--prefs", prefs, .. args], Isolated());

        Assert.Equal(2, code);
        Assert.Contains(named, stderr);
        Assert.Equal(saved, File.ReadAllText(prefs));
        Assert.Equal(before, File.GetLastWriteTimeUtc(prefs));
        Assert.Single(Directory.GetFiles(_dir));
    }

    // An argument file would put its lines in the place of "@name": it is an unknown argument instead.
    [Fact]
    public void An_at_sign_argument_is_not_read_as_a_file_of_arguments()
    {
        string prefs = Path.Combine(_dir, "prefs.json");
        string file = Path.Combine(_dir, "args.txt");
        File.WriteAllText(file, "--frames\n1\n");
        var (code, _, stderr) = GameRun.RunToEnd(["--prefs", prefs, "@" + file], Isolated());
        Assert.Equal(2, code);
        Assert.Contains("@" + file, stderr);
        Assert.DoesNotContain("--frames", stderr);
        Assert.Equal([file], Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void Help_lists_the_options_and_opens_no_window()
    {
        var (code, stdout, _) = GameRun.RunToEnd(["--help"], Isolated());
        Assert.Equal(0, code);
        foreach (var option in new[] { "--prefs", "--window", "--fullscreen", "--frame-stats", "--frames" })
            Assert.Contains(option, stdout);
        // What only tests and tools use is listed apart, after the player's options; the measuring tools are another program.
        int testing = stdout.IndexOf("Testing options", StringComparison.Ordinal);
        Assert.True(testing > stdout.IndexOf("--frames", StringComparison.Ordinal), stdout);
        foreach (var option in new[] { "--press", "--signals", "--draw-everything", "--write-icons" })
            Assert.True(stdout.IndexOf(option, StringComparison.Ordinal) > testing, $"{option} not under the testing heading:\n{stdout}");
        Assert.DoesNotContain("--empty-window", stdout);
        Assert.DoesNotContain("--bench-screens", stdout);
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    [SkippableFact]
    public void Without_a_display_the_game_says_so_and_creates_nothing()
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        string prefs = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(prefs, "{\"Chocolates\":7}");
        var (code, _, stderr) = GameRun.RunToEnd(["--prefs", prefs], Isolated());
        Assert.Equal(4, code);
        Assert.Contains("DISPLAY", stderr);
        Assert.Equal("{\"Chocolates\":7}", File.ReadAllText(prefs));
        // No log and no lock: the display is checked before either is made.
        Assert.Equal([prefs], Directory.GetFileSystemEntries(_dir));
    }

    // Raylib's window layer would crash inside itself (SIGSEGV) where no GL context can be made:
    // with Mesa's drivers out of reach, the game says what is missing before it asks for a window.
    [SkippableFact]
    public void Without_Mesas_drivers_the_game_names_what_is_missing_and_creates_nothing()
    {
        Tools.RequireWindowTools();
        using var display = VirtualDisplay.Start();
        string prefs = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(prefs, "{\"Chocolates\":7}");
        string noDrivers = Directory.CreateTempSubdirectory("chocolatera-no-dri-").FullName;
        try
        {
            var env = new Dictionary<string, string>(Isolated()) { ["DISPLAY"] = display.Name, ["LIBGL_DRIVERS_PATH"] = noDrivers };
            var (code, _, stderr) = GameRun.RunToEnd(["--prefs", prefs], env);
            Assert.True(code == 4, $"exit code {code}: {stderr}");
            Assert.Contains("No OpenGL context can be made", stderr);
            Assert.Contains("libgl1-mesa-dri", stderr);
            Assert.Equal([prefs], Directory.GetFileSystemEntries(_dir));
        }
        finally
        {
            Directory.Delete(noDrivers);
        }
    }

    // An empty or unset HOME is no fault: .NET takes the account's home folder from the system's
    // list of users, which is there, so the game goes on to look for a display.
    [SkippableTheory]
    [InlineData("missing", "does not exist")]
    [InlineData("", null)]
    public void Without_a_home_folder_the_default_save_place_is_refused_not_made_relative(string home, string? named)
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        var env = Isolated();
        env["XDG_CONFIG_HOME"] = "";
        env["HOME"] = home.Length == 0 ? "" : Path.Combine(_dir, home);
        var (code, _, stderr) = GameRun.RunToEnd([], env, workingDirectory: _dir);
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
        if (named is null)
        {
            Assert.True(code == 4, $"exit code {code}: {stderr}");
            return;
        }
        Assert.Equal(2, code);
        Assert.Contains(named, stderr);
        Assert.Contains("--prefs", stderr);
    }

    // Too few open files break the start wherever the next file is opened: it is said plainly,
    // before anything is made. A soft limit alone the game raises itself, and goes on to the display.
    [SkippableTheory]
    [InlineData("-n 64", "ulimit -n")]
    [InlineData("-S -n 64", "DISPLAY")]
    public void Too_few_open_files_are_refused_plainly(string limit, string named)
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        string prefs = Path.Combine(_dir, "prefs.json");
        var start = new System.Diagnostics.ProcessStartInfo("/bin/sh")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-c", $"ulimit {limit} && exec \"$@\"", "sh", "dotnet", GameRun.GameDll, "--prefs", prefs })
            start.ArgumentList.Add(a);
        foreach (var (k, v) in Isolated())
            start.Environment[k] = v;
        using var game = System.Diagnostics.Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        string stderr = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(60_000), "the game did not end");
        Assert.Equal(4, game.ExitCode);
        Assert.Contains(named, stderr);
        Assert.DoesNotContain("Exception", stderr + stdout.Result);
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    // A save the store could never write (its lock and temporary names would pass 255 bytes), or
    // no absolute default place for it: a usage error, before any file is made.
    [Theory]
    [InlineData("long name", "bytes long")]
    [InlineData("a folder", "is a folder")]
    [InlineData("missing home", "HOME")]
    public void A_save_path_that_cannot_work_is_a_usage_error(string what, string named)
    {
        var env = Isolated();
        string[] args = what switch
        {
            "long name" => ["--prefs", Path.Combine(_dir, new string('s', 240))],
            "a folder" => ["--prefs", _dir],
            _ => [],
        };
        if (what == "missing home")
        {
            env["XDG_CONFIG_HOME"] = "";
            env["HOME"] = Path.Combine(_dir, "gone");
        }

        var (code, _, stderr) = GameRun.RunToEnd(args, env);

        Assert.Equal(2, code);
        Assert.Contains(named, stderr);
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    /// <summary>No display, and the default save place inside the test's folder.</summary>
    private Dictionary<string, string> Isolated() => new()
    {
        ["XDG_CONFIG_HOME"] = _dir,
        ["DISPLAY"] = "",
        ["WAYLAND_DISPLAY"] = "",
    };

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
