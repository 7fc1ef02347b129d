using BenchmarkDotNet.Attributes;
using Chocolatera.Storage;

namespace Chocolatera.Bench;

/// <summary>
/// A log line from the frame's thread while standard error is a pipe nobody reads: the call
/// queues or drops, and must never wait for the reader.
/// </summary>
[MemoryDiagnoser]
public class LogBenchmarks
{
    private readonly string _folder = Directory.CreateTempSubdirectory("chocolatera-bench-").FullName;
    private readonly ManualResetEventSlim _never = new();
    private FileLog _log = null!;

    [GlobalSetup]
    public void Setup() => _log = new FileLog(Path.Combine(_folder, "prefs.json"), new StuckWriter(_never));

    [GlobalCleanup]
    public void Cleanup()
    {
        _never.Set();
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark]
    public void LogLineWithStandardErrorStuck() => _log.Line("Could not open the link: no browser");

    private sealed class StuckWriter(ManualResetEventSlim gate) : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void WriteLine(string? value) => gate.Wait();
    }
}
