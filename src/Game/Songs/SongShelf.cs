using System.Collections.Concurrent;

namespace BeatRider.Game;

/// <summary>A song file as My music lists it: read (title, artist, length, hash) or refused with the reason; dropped onto the window or found in a folder.</summary>
public sealed record ShelfEntry(string Path, SongFile? Song, string? Refusal, bool Dropped);

/// <summary>
/// Finds the library's songs and reads the header, tags and hash of each off the frame thread,
/// one after the other, handing each entry over as it is read; then the files and folders
/// dropped onto the window. A file read before in this run (same size and time) is not read again.
/// </summary>
public sealed class SongShelf : IDisposable
{
    static readonly ConcurrentDictionary<(string, long, DateTime), SongFile> Known = new();

    readonly ConcurrentQueue<ShelfEntry> ready = new();
    readonly BlockingCollection<string> dropped = new();
    readonly CancellationTokenSource cancel = new();

    public SongShelf(Func<CancellationToken, IReadOnlyList<string>> library)
    {
        var token = cancel.Token;
        Task.Run(() =>
        {
            try
            {
                foreach (var path in library(token)) ready.Enqueue(Read(path, dropped: false, token));
                foreach (var path in dropped.GetConsumingEnumerable(token))
                {
                    if (!Directory.Exists(path)) ready.Enqueue(Read(path, dropped: true, token));
                    else foreach (var file in SongLibrary.Find(path, new GameSettingsValues(), token)) ready.Enqueue(Read(file, dropped: false, token));
                }
            }
            catch (OperationCanceledException) { }
        }, token);
    }

    /// <summary>A file or folder dropped onto the window: read after the library.</summary>
    public void Drop(string path) => dropped.Add(path);

    public bool TryTake(out ShelfEntry entry) => ready.TryDequeue(out entry!);

    static ShelfEntry Read(string path, bool dropped, CancellationToken cancel)
    {
        try
        {
            var info = new FileInfo(path);
            var key = (info.FullName, info.Exists ? info.Length : -1, info.Exists ? info.LastWriteTimeUtc : default);
            if (Known.TryGetValue(key, out var known)) return new ShelfEntry(path, known, null, dropped);
            var song = SongFile.Open(path, cancel);
            Known[key] = song;
            return new ShelfEntry(path, song, null, dropped);
        }
        catch (Exception e) when (e is not OperationCanceledException) // whatever a damaged file throws, it is that file's refusal, not the shelf's end
        {
            return new ShelfEntry(path, null, e.Message, dropped);
        }
    }

    public void Dispose()
    {
        cancel.Cancel();
        dropped.CompleteAdding();
    }
}
