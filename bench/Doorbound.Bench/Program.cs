using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Doorbound.Bench.FrameBench).Assembly).Run(args);
