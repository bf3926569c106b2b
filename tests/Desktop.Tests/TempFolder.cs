/*
 * Creates a uniquely named folder for each instance and deletes it with its contents on Dispose,
 * letting only an IOException pass silently.
 */
namespace BeatRider.Desktop.Tests;

sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("beatrider-desktop-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { /* a leftover temp folder does no harm */ }
    }
}
