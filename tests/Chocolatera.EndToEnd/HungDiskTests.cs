using System.Diagnostics;
using Chocolatera.EndToEnd.Support;

namespace Chocolatera.EndToEnd;

/// <summary>
/// The save's disk stops answering (its file system frozen, as a backup tool or a dying disk
/// does): the quit waits for the save no longer than its limit, says so once, and the game ends
/// unsaved then, whatever the disk does.
/// The file system is a small one of the test's own, loop-mounted.
/// </summary>
public sealed class HungDiskTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    // The save's own limit, and room for a loaded machine.
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10 + 10);

    private readonly string _dir = Directory.CreateTempSubdirectory("chocolatera-frozen-").FullName;
    private string Mount => Path.Combine(_dir, "disk");
    private bool _mounted, _frozen;

    /// <param name="logBeside">The log on the frozen disk too, as the player's config and state folders mostly are.</param>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_frozen_disk_at_quit_ends_the_game_unsaved_within_the_bound(bool logBeside)
    {
        Tools.RequireWindowTools();
        MountDisk();
        string prefs = Path.Combine(Mount, "prefs.json");
        File.WriteAllText(prefs, "{\"Chocolates\": 10}");
        string logs = Directory.CreateDirectory(Path.Combine(logBeside ? Mount : _dir, "logs")).FullName;
        using var display = VirtualDisplay.Start();
        using var game = GameRun.Start(display, prefs, new Dictionary<string, string> { ["XDG_STATE_HOME"] = logs });
        var chocolate = new SceneMirror().Press("BotonChocolate");
        game.Tap(chocolate);
        game.WaitForPresses(1);
        GameRun.WaitForSaved(prefs, "Chocolates", 11);

        Tools.Run("fsfreeze", ["--freeze", Mount]);
        _frozen = true;
        game.Tap(chocolate);
        game.WaitForPresses(2);
        var clock = Stopwatch.StartNew();
        game.Signal("TERM");
        // The game's end, while the disk is still frozen: the write that waits for it is in a
        // process of its own, which the game leaves behind.
        int code = game.WaitForExit((int)(Bound * 3).TotalMilliseconds);
        var ended = clock.Elapsed;
        output.WriteLine($"ended {ended.TotalSeconds:0.00} s after the signal");
        Assert.Equal(6, code);
        Assert.True(ended < Bound, $"the quit waited {ended.TotalSeconds:0.0} s for the frozen disk:\n{game.Output}");
        Assert.Contains("La partida termina sin su último estado guardado", game.Output, StringComparison.Ordinal);
        Assert.Single(game.Output.Split('\n'), l => l.Contains("tardando demasiado", StringComparison.Ordinal));
        var logFile = Path.Combine(logs, "chocolatera", "chocolatera.log");
        if (!logBeside)
            Assert.Contains("La partida termina", File.ReadAllText(logFile), StringComparison.Ordinal);

        // Once the disk thaws, the save is whole: the write that hung went through, or it stayed as
        // it was; the log holds what reached it before the freeze.
        Thaw();
        Assert.Contains(GameRun.SavedChocolates(prefs), (float[])[11f, 12f]);
        Assert.True(SpinWait.SpinUntil(() => File.Exists(logFile) && File.ReadAllText(logFile).Contains("Dibujo por software", StringComparison.Ordinal), 10_000));
    }

    private void MountDisk()
    {
        if (Tools.Find("mkfs.ext4") is null || Tools.Find("fsfreeze") is null || Environment.UserName != "root")
        {
            const string reason = "A frozen disk needs root, mkfs.ext4 and fsfreeze (Debian: e2fsprogs, util-linux)";
            Assert.False(Tools.OnCi, reason + ": CI must have them, see .ci/run");
            Skip.If(true, reason);
        }
        string image = Path.Combine(_dir, "disk.img");
        using (var file = File.Create(image))
            file.SetLength(16 << 20);
        Tools.Run("mkfs.ext4", ["-q", image]);
        Directory.CreateDirectory(Mount);
        Tools.Run("mount", ["-o", "loop", image, Mount]);
        _mounted = true;
    }

    private void Thaw()
    {
        if (_frozen)
            Tools.Run("fsfreeze", ["--unfreeze", Mount]);
        _frozen = false;
    }

    public void Dispose()
    {
        try
        {
            Thaw();
            // A game that is still ending lets go of the disk in its own time.
            if (_mounted)
                Tools.Run("umount", ["--lazy", Mount]);
            Directory.Delete(_dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
        }
    }
}
