using BenchmarkDotNet.Running;
using BeatRider.Bench;

// Runs the benchmarks named on the command line, or offers a choice:
//   dotnet run -c Release --project bench/Bench -- --filter '*Physics*'
// The song analyser's accuracy on songs with known beats, and its cost per format, are tables of their own:
//   dotnet run -c Release --project bench/Bench -- accuracy
//   dotnet run -c Release --project bench/Bench -- songspeed
// The whole path from a song file to its charts (speed, notes on onsets, our levels charted):
//   dotnet run -c Release --project bench/Bench -- songs
if (args is ["accuracy"])
    AnalysisAccuracy.Run();
else if (args is ["songspeed"])
    AnalysisSpeed.Run();
else if (args is ["songs"])
    SongCharting.Run();
else
    BenchmarkSwitcher.FromAssembly(typeof(BenchLevels).Assembly).Run(args);
