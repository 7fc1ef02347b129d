using System.Runtime.InteropServices;
using System.Text;
using Chocolatera.Platform;
using Microsoft.Win32.SafeHandles;

namespace Chocolatera.Storage.Tests;

/// <summary>A folder of its own for each test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "chocolatera-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Save => System.IO.Path.Combine(Path, PreferencesFile.FileName);

    public string[] Aside() => Directory.GetFiles(Path, "*.damaged-*");

    public void Write(string file, string text) =>
        File.WriteAllText(System.IO.Path.Combine(Path, file), text, new UTF8Encoding(false));

    /// <summary>Every file of the folder and its subfolders, relative to it, sorted.</summary>
    public string[] Files() =>
        [.. Directory.GetFiles(Path, "*", SearchOption.AllDirectories).Select(f => System.IO.Path.GetRelativePath(Path, f)).Order(StringComparer.Ordinal)];

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>The store logs from its writer thread too.</summary>
internal sealed class TestLog : ILog
{
    private readonly List<string> _lines = [];

    public string[] Lines
    {
        get
        {
            lock (_lines)
                return [.. _lines];
        }
    }

    public void Line(string text)
    {
        lock (_lines)
            _lines.Add(text);
    }
}

public enum WriteStep
{
    CreateTemp,
    Write,
    FlushToDisk,
    Rename,
    FlushFolder,
}

/// <summary>The real disk, except that the chosen step of every write fails as a full disk would.</summary>
internal sealed class FaultyFiles : IFiles
{
    private readonly IFiles _disk = DiskFiles.Instance;

    public WriteStep? FailAt;

    /// <summary>Only writes of the file whose name ends so fail; all of them when null.</summary>
    public string? FailFor = null;

    // The file the writer is busy with: steps on a handle or a folder do not name it.
    private string _target = "";

    public string? UnreadablePath;

    public int Failures;

    /// <summary>The step of every write that hangs, as on a frozen disk, until <see cref="Thaw"/> is set.</summary>
    public WriteStep? HangAt;

    public readonly ManualResetEventSlim Thaw = new(false);

    /// <summary>What the writer did to the disk: temporary files made, flushes (a file's or a folder's) and renames.</summary>
    public int Temps, Flushes, Renames;

    public byte[]? Read(string path) =>
        path == UnreadablePath ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : _disk.Read(path);

    public bool Exists(string path) => _disk.Exists(path);

    public void CreateFolder(string folder) => _disk.CreateFolder(folder);

    public SafeFileHandle CreateTemp(string path, UnixFileMode? mode)
    {
        _target = path.EndsWith(".tmp", StringComparison.Ordinal) ? path[..^4] : path;
        Step(WriteStep.CreateTemp);
        Interlocked.Increment(ref Temps);
        return _disk.CreateTemp(path, mode);
    }

    public UnixFileMode? ModeOf(string path) => _disk.ModeOf(path);

    public void Write(SafeFileHandle file, ReadOnlySpan<byte> bytes)
    {
        // Half the text reaches the file before the disk fills up.
        if (FailAt == WriteStep.Write)
            _disk.Write(file, bytes[..(bytes.Length / 2)]);
        Step(WriteStep.Write);
        _disk.Write(file, bytes);
    }

    public void FlushToDisk(SafeFileHandle file)
    {
        Step(WriteStep.FlushToDisk);
        Interlocked.Increment(ref Flushes);
        _disk.FlushToDisk(file);
    }

    public void Replace(string source, string destination)
    {
        _target = destination;
        Step(WriteStep.Rename);
        Interlocked.Increment(ref Renames);
        _disk.Replace(source, destination);
    }

    public void FlushFolder(string folder)
    {
        Step(WriteStep.FlushFolder);
        Interlocked.Increment(ref Flushes);
        _disk.FlushFolder(folder);
    }

    public void MoveAside(string source, string destination) => _disk.MoveAside(source, destination);

    public void Delete(string path) => _disk.Delete(path);

    public IDisposable Lock(string path) => _disk.Lock(path);

    private void Step(WriteStep step)
    {
        if (HangAt == step)
            Thaw.Wait();
        if (FailAt != step || (FailFor is not null && !_target.EndsWith(FailFor, StringComparison.Ordinal)))
            return;
        Interlocked.Increment(ref Failures);
        throw new IOException("No space left on device", 28);
    }
}

internal static class Saved
{
    /// <summary>What a file on disk holds, read as a new launch would.</summary>
    public static Dictionary<string, float> In(string path)
    {
        var values = new List<KeyValuePair<string, float>>();
        Assert.True(SaveJson.TryRead(File.ReadAllBytes(path), values, out string why), why);
        return values.ToDictionary();
    }

    /// <summary>Waits for the writer thread, for as long as a slow machine may need.</summary>
    public static void Eventually(Func<bool> done, Action? between = null)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < until, "the writer never got there");
            between?.Invoke();
            Thread.Sleep(5);
        }
    }
}

internal static partial class Unix
{
    public static void MakeFifo(string path)
    {
        if (MkFifo(path, 0x1B6) != 0)
            throw new IOException($"mkfifo {path}: {Marshal.GetLastPInvokeError()}");
    }

    [LibraryImport("libc", EntryPoint = "mkfifo", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int MkFifo(string path, uint mode);
}

internal static class Finishes
{
    /// <summary>
    /// Runs <paramref name="work"/> and fails the test if it never returns: a hang shows as a
    /// failure, not as a test run that never ends. The wait is generous for a loaded machine.
    /// </summary>
    public static T Within<T>(Func<T> work, string what)
    {
        var task = Task.Factory.StartNew(work, TaskCreationOptions.LongRunning);
        Assert.True(task.Wait(TimeSpan.FromSeconds(60)), what + " never returned");
        return task.Result;
    }
}
