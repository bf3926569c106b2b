using BenchmarkDotNet.Running;
using BeatRider.Bench;

// Runs the benchmarks named on the command line, or offers a choice:
//   dotnet run -c Release --project bench/Bench -- --filter '*Physics*'
// The song analyser's accuracy on songs with known beats, and its cost per format, are tables of their own:
//   dotnet run -c Release --project bench/Bench -- accuracy
//   dotnet run -c Release --project bench/Bench -- songspeed
// The whole path from a song file to its charts (speed, notes on onsets, our levels charted):
//   dotnet run -c Release --project bench/Bench -- songs
// The window figures (start-up, frames, memory) launch the game as a player does, under a display:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Bench -- window [PUBLISHED_FOLDER]
if (args is ["accuracy"]) { AnalysisAccuracy.Run(); return 0; }
if (args is ["songspeed"]) { AnalysisSpeed.Run(); return 0; }
if (args is ["songs"]) { SongCharting.Run(); return 0; }
if (args is [BareWindow.Flag]) return BareWindow.Run();
if (args is [BareWindow.LoadFlag, .. var load]) return BareWindow.RunLoad(load);
if (args is [WindowFigures.Command, .. var window]) return WindowFigures.Run(window);
BenchmarkSwitcher.FromAssembly(typeof(BenchLevels).Assembly).Run(args);
return 0;
