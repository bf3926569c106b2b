/*
 * Hands the command line to AppMain.Run and returns its result as the exit code.
 */
using BeatRider.App;

return AppMain.Run(args);
