using BenchmarkDotNet.Running;

// Every benchmark class in this assembly is listed; pass --filter to run some of them.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
