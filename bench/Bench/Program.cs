using BenchmarkDotNet.Running;

// Runs the benchmarks named on the command line, or offers a choice:
//   dotnet run -c Release --project bench/Bench -- --filter '*Physics*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program;
