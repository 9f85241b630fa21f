using BenchmarkDotNet.Running;

// Runs the benchmarks named on the command line (for example: --filter '*BoardBenchmarks*' --job short).
BenchmarkSwitcher.FromAssembly(typeof(VaultKnights.Benchmarks.BoardBenchmarks).Assembly).Run(args);
