using BenchmarkDotNet.Running;
using BeatRider.Bench;

// Runs the benchmarks named on the command line, or offers a choice:
//   dotnet run -c Release --project bench/Bench -- --filter '*Physics*'
// The song analyser's accuracy on songs with known beats is a table of its own, not a timing:
//   dotnet run -c Release --project bench/Bench -- accuracy
if (args is ["accuracy"])
    AnalysisAccuracy.Run();
else
    BenchmarkSwitcher.FromAssembly(typeof(BenchLevels).Assembly).Run(args);
