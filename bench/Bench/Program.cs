using BenchmarkDotNet.Running;
using BeatRider.Bench;

// Runs the benchmarks named on the command line, or offers a choice:
//   dotnet run -c Release --project bench/Bench -- --filter '*Physics*'
BenchmarkSwitcher.FromAssembly(typeof(BenchLevels).Assembly).Run(args);
