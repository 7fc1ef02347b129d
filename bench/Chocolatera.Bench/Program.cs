using BenchmarkDotNet.Running;
using Chocolatera.Storage;

// SaveBenchmarks starts this program again as the save's writer.
if (args is [WriterCommand.Option])
    return WriterCommand.Serve();

BenchmarkSwitcher.FromAssembly(typeof(Chocolatera.Bench.FrameBenchmarks).Assembly).Run(args);
return 0;
