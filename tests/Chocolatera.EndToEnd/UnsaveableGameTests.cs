using System.Runtime.InteropServices;
using System.Text;
using Chocolatera.EndToEnd.Support;

namespace Chocolatera.EndToEnd;

/// <summary>
/// A game that cannot be saved says so in its window while it plays and in its exit code, and
/// spoils nothing that is on disk. The game runs as another user, for whom file modes count;
/// the full disk is a small tmpfs of the test's own.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed partial class UnsaveableGameTests : IDisposable
{
    private const uint Nobody = 65534;
    private const int UnsavedExit = 6;
    private const string Filler = "relleno";

    private readonly string _root;
    private readonly string _dir;
    private bool _mounted;

    public UnsaveableGameTests()
    {
        // Not the usual private temporary folder: the other user must be able to reach the save.
        _root = Path.Combine(Path.GetTempPath(), "chocolatera-unsaved-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_root);
        File.SetUnixFileMode(_root, (UnixFileMode)0x1ED); // 755
        _dir = Path.Combine(_root, "save");
        Directory.CreateDirectory(_dir);
    }

    private string Prefs => Path.Combine(_dir, "prefs.json");

    public enum Fault
    {
        UnreadableSave,
        ReadOnlyFolder,
        DiskFullAtQuit,
        DiskFullThenFreed,
    }

    [SkippableTheory]
    [InlineData(Fault.UnreadableSave)]
    [InlineData(Fault.ReadOnlyFolder)]
    [InlineData(Fault.DiskFullAtQuit)]
    [InlineData(Fault.DiskFullThenFreed)]
    public void The_window_says_the_game_is_not_saved_the_exit_code_too_and_the_files_are_spoilt_in_nothing(Fault fault)
    {
        Tools.RequireWindowTools();
        var scene = new SceneMirror();
        bool diskFull = fault is Fault.DiskFullAtQuit or Fault.DiskFullThenFreed;
        if (diskFull)
        {
            Tools.Run("mount", ["-t", "tmpfs", "-o", $"size=256k,mode=0755,uid={Nobody},gid={Nobody}", "tmpfs", _dir]);
            _mounted = true;
        }
        Place("prefs.json", fault == Fault.UnreadableSave ? "{\"Chocolates\": 900}" : "{\"Chocolates\": 40}");
        if (fault is Fault.UnreadableSave or Fault.ReadOnlyFolder)
            Place("prefs.json.lock", "");
        if (fault == Fault.UnreadableSave)
        {
            Place("prefs.json.1", "{\"Chocolates\": 40}");
            File.SetUnixFileMode(Prefs, UnixFileMode.None);
        }
        if (fault == Fault.ReadOnlyFolder)
            File.SetUnixFileMode(_dir, (UnixFileMode)0x16D); // 555
        Assert.Equal(0, Chown(_dir, Nobody, Nobody));
        var before = Snapshot();

        using var display = VirtualDisplay.Start();
        using var game = GameRun.StartAs(Nobody, display, Prefs);
        game.Tap(scene.Press("BotonChocolate"));
        game.Tap(scene.Press("BotonChocolate"));
        game.WaitForPresses(2);
        string? filler = null;
        if (diskFull)
        {
            GameRun.WaitForSaved(Prefs, "Chocolates", 42);
            // The older copy is made with the first write, before the disk fills.
            GameRun.WaitForSaved(Prefs + ".1", "Chocolates", 40);
            before = Snapshot();
            filler = FillDisk();
            game.Tap(scene.Press("BotonChocolate"));
            game.WaitForPresses(3);
        }
        if (fault != Fault.DiskFullAtQuit)
            WaitForBanner(game, shown: true, fault);
        if (fault == Fault.DiskFullThenFreed)
        {
            File.Delete(filler!);
            WaitForBanner(game, shown: false, fault);
        }
        game.CloseWindow();
        int exit = game.WaitForExit();

        if (fault == Fault.DiskFullThenFreed)
        {
            Assert.Equal(0, exit);
            Assert.Equal(43f, GameRun.SavedChocolates(Prefs));
            return;
        }
        Assert.True(exit == UnsavedExit, $"exit code {exit}:\n{game.Output}");
        Assert.Contains("La partida termina sin su último estado guardado", game.Output);
        // What was on disk is all still there, as it was.
        Assert.Equal(before, Snapshot());
    }

    private void Place(string name, string text)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, text, new UTF8Encoding(false));
        Assert.Equal(0, Chown(path, Nobody, Nobody));
    }

    // Each file of the save's folder and its bytes (an unreadable one read as root); the lock is held,
    // and the window's place is the host's own note, not the player's progress.
    private string Snapshot() => string.Join("\n", Directory.GetFiles(_dir).Order(StringComparer.Ordinal)
        .Where(f => !f.EndsWith(".log", StringComparison.Ordinal) && !f.EndsWith(".lock", StringComparison.Ordinal) && !f.EndsWith(Filler, StringComparison.Ordinal)
            && Path.GetFileName(f) != "window.json")
        .Select(f => $"{Path.GetFileName(f)} {Convert.ToHexString(File.ReadAllBytes(f))} {File.GetUnixFileMode(f)}"));

    private string FillDisk()
    {
        string path = Path.Combine(_dir, Filler);
        using var file = new FileStream(path, FileMode.CreateNew);
        var chunk = new byte[4096];
        try
        {
            while (true)
            {
                file.Write(chunk);
                file.Flush();
            }
        }
        catch (IOException)
        {
            // Full.
        }
        return path;
    }

    // The banner is the red strip along the top edge; without it the top is the scene's light background.
    private static void WaitForBanner(GameRun game, bool shown, Fault fault)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            var (r, g, b) = game.PixelAtCanvas(30, 20);
            bool red = r > 150 && g < 140 && b < 120;
            if (red == shown)
                break;
            Assert.True(DateTime.UtcNow < until, $"{fault}: the banner {(shown ? "never showed" : "never went")} (pixel {r},{g},{b}):\n{game.Output}");
            Thread.Sleep(100);
        }
        if (shown)
            game.Screenshot($"unsaved-{fault}");
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_dir))
                File.SetUnixFileMode(_dir, (UnixFileMode)0x1ED);
            if (_mounted)
                Tools.Run("umount", [_dir]);
            Directory.Delete(_root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "chown", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Chown(string path, uint owner, uint group);
}
