using BenchmarkDotNet.Running;

// `dotnet run -c Release --project bench/Shatterball.Bench -- --filter '*Tween*'` picks benchmarks by name.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
