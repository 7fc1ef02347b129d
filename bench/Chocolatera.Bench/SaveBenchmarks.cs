using System.Reflection;
using BenchmarkDotNet.Attributes;
using Chocolatera.Platform;
using Chocolatera.Storage;

namespace Chocolatera.Bench;

/// <summary>
/// A save put on disk and waited for, as the quit and a progress reset do: the temporary file
/// written, flushed, renamed over the save and the folder flushed. Made by the game itself, or
/// through its writer process (Linux), to see what the process's round trips add.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private readonly string _folder = Directory.CreateTempSubdirectory("chocolatera-bench-").FullName;
    private PreferencesFile _save = null!;
    private float _value;

    [Params(false, true)]
    public bool ThroughWriter { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // This benchmark's own program, started again as the writer (Program.cs hands it the option).
        string entry = Assembly.GetEntryAssembly()!.Location;
        var writer = new WriterCommand(Environment.ProcessPath!.EndsWith("dotnet", StringComparison.Ordinal) ? Environment.ProcessPath : "dotnet",
            ["exec", "--runtimeconfig", Path.ChangeExtension(entry, ".runtimeconfig.json"), typeof(SaveBenchmarks).Assembly.Location]);
        _save = PreferencesFile.Open(Path.Combine(_folder, PreferencesFile.FileName), new NoLog(), ThroughWriter ? writer : null);
        if (ThroughWriter && _save.WriterId is null)
            throw new InvalidOperationException("the writer process did not start");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _save.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void FlushedSave()
    {
        _save.Values.SetFloat("Chocolates", _value += 1f);
        _save.Flush();
    }

    private sealed class NoLog : ILog
    {
        public void Line(string text)
        {
        }
    }
}
