using System.Text.Json;
using Chocolatera.EndToEnd.Support;

namespace Chocolatera.EndToEnd;

/// <summary>
/// A save in a folder whose name is not UTF-8 text (Latin-1 "café", byte E9), named by --prefs,
/// by XDG_CONFIG_HOME or by HOME: the game keeps it in that very folder, and reads it back there
/// at the next start, making no folder of another name.
/// </summary>
public sealed class ByteNameTests : IDisposable
{
    // The folder's name as the shell makes it: printf turns \351 into the byte E9.
    private const string Folder = "$(printf 'caf\\351')";

    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-bytes-").FullName;

    [SkippableTheory]
    [InlineData("--prefs", "prefs.json")]
    [InlineData("XDG_CONFIG_HOME", "chocolatera/prefs.json")]
    [InlineData("HOME", ".config/chocolatera/prefs.json")]
    public void A_save_in_a_folder_named_in_bytes_is_kept_there_and_read_back(string namedBy, string save)
    {
        Tools.RequireWindowTools();
        Tools.Run("sh", ["-c", $"mkdir -p \"$0/{Folder}/.config\"", _dir]);
        var chocolate = new SceneMirror().Press("BotonChocolate");
        using var display = VirtualDisplay.Start();
        foreach (int taps in (int[])[3, 1])
        {
            using var game = GameRun.StartCommand(display, "", Command(namedBy), Env(display));
            for (int i = 0; i < taps; i++)
                game.Tap(chocolate);
            game.WaitForPresses(taps);
            game.Signal("TERM");
            Assert.Equal(0, game.WaitForExit());
        }

        string text = Tools.Run("sh", ["-c", $"cat \"$0/{Folder}/{save}\"", _dir]);
        using var json = JsonDocument.Parse(text);
        Assert.Equal(4f, json.RootElement.GetProperty("Chocolates").GetSingle());
        // The real folder only: a "caf\uFFFD" made in its place would read as the same text.
        Assert.Single(Directory.GetDirectories(_dir), d => Path.GetFileName(d) == "caf\uFFFD");
    }

    /// <summary>What cannot work so is a usage error that names it, before anything is made: a file name in bytes (its .lock and .tmp are made from it), a folder in bytes that is not there.</summary>
    [SkippableTheory]
    [InlineData("ok/p$(printf '\\351').json", "file name that is not UTF-8")]
    [InlineData("gone$(printf '\\351')/prefs.json", "make it first")]
    public void A_save_named_in_bytes_that_cannot_be_kept_is_refused_plainly(string prefs, string said)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "only Linux gives paths as bytes");
        Directory.CreateDirectory(Path.Combine(_dir, "ok"));
        var start = new System.Diagnostics.ProcessStartInfo("sh")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = _dir,
        };
        foreach (string a in (string[])["-c", $"exec dotnet \"$0\" --prefs \"{prefs}\"", GameRun.GameDll])
            start.ArgumentList.Add(a);
        using var game = System.Diagnostics.Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        string stderr = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(60_000));
        Assert.Equal(2, game.ExitCode);
        Assert.Contains(said, stderr);
        Assert.Equal([Path.Combine(_dir, "ok")], Directory.GetFileSystemEntries(_dir));
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(_dir, "ok")));
    }

    /// <summary>The game started from a shell that names the folder in bytes, as a player's terminal would.</summary>
    private string[] Command(string namedBy)
    {
        string game = GameRun.GameDll;
        string named = namedBy switch
        {
            "--prefs" => $"set -- --prefs \"$BASE/{Folder}/prefs.json\"",
            "XDG_CONFIG_HOME" => $"export XDG_CONFIG_HOME=\"$BASE/{Folder}\"; set --",
            _ => $"export HOME=\"$BASE/{Folder}\"; unset XDG_CONFIG_HOME; set --",
        };
        // What StartCommand adds after the command (a --prefs of text) is set aside.
        return ["sh", "-c", $"{named}; exec dotnet \"{game}\" \"$@\" --signals"];
    }

    private Dictionary<string, string> Env(VirtualDisplay display)
    {
        var env = GameRun.GameEnv(display, Path.Combine(_dir, "unused"));
        env["BASE"] = _dir;
        env["XDG_CONFIG_HOME"] = Path.Combine(_dir, "not-here");
        env["XDG_STATE_HOME"] = Path.Combine(_dir, "logs");
        foreach (string name in (string[])["PATH", "DOTNET_ROOT"])
            if (Environment.GetEnvironmentVariable(name) is { } value)
                env[name] = value;
        return env;
    }

    // .NET cannot name the folder to remove it; the shell can.
    public void Dispose() => Tools.Run("rm", ["-rf", _dir]);
}
