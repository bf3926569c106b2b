using BenchmarkDotNet.Running;
using BeatRider.Bench;

// Runs the benchmarks named on the command line, or offers a choice:
//   dotnet run -c Release --project bench/Bench -- --filter '*Physics*'
// The window figures (start-up, frames, memory) launch the game as a player does, under a display:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Bench -- window
if (args is [BareWindow.Flag]) return BareWindow.Run();
if (args is [WindowFigures.Command]) return WindowFigures.Run();
BenchmarkSwitcher.FromAssembly(typeof(BenchLevels).Assembly).Run(args);
return 0;
