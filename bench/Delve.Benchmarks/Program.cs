using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Delve.Benchmarks.FrameLoopBenchmark).Assembly).Run(args);
