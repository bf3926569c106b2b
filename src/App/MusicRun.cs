using System.Globalization;
using BeatRider.Engine;
using BeatRider.Game;

namespace BeatRider.App;

/// <summary>
/// The command line's <c>--music FILE</c>: charts the song (or takes its charts from the song
/// cache), says what was found on one line, and hands the song to the song scene.
/// </summary>
public static class MusicRun
{
    /// <summary>Prepares the song for the session; false, with the reason said, when the file is refused.</summary>
    public static bool Prepare(Runtime runtime, string path, SongDifficulty difficulty)
    {
        try
        {
            var song = SongPreparer.Prepare(path, SongCache.InDataFolder(), progress: null, CancellationToken.None);
            var session = SongSession.For(runtime);
            session.Choose(song);
            session.DecodeMusic();
            session.Difficulty = difficulty;
            Console.WriteLine(Line(song, difficulty));
            runtime.Log.Info($"song {LogText.Escape(song.File.Path)} ({song.File.ContentHash}), charts in {LogText.Escape(song.Folder)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or FormatException or DataFolderException or InvalidOperationException)
        {
            // AudioFormatException is an IOException and names the file itself.
            string message = e.Message.Contains(path, StringComparison.Ordinal) || e.Message.Contains(Path.GetFullPath(path), StringComparison.Ordinal) ? e.Message : $"{path}: {e.Message}";
            Console.Error.WriteLine($"BeatRider: --music {message}");
            return false;
        }
    }

    /// <summary><c>song: title="…" tempo=BPM offset=SECONDSs notes=N difficulty=normal</c></summary>
    public static string Line(PreparedSong song, SongDifficulty difficulty)
    {
        var invariant = CultureInfo.InvariantCulture;
        string title = song.File.Title.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal);
        return $"song: title=\"{title}\" tempo={song.Analysis.TempoBpm.ToString("0.0", invariant)} " +
               $"offset={song.Analysis.FirstBeatSeconds.ToString("0.000", invariant)}s notes={song.NoteCount(difficulty)} difficulty={difficulty.Id()}";
    }
}
