/*
 * Hands the command line to BenchmarkDotNet, which selects and runs this assembly's benchmarks.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Chocolatera.Bench.FrameBenchmarks).Assembly).Run(args);
