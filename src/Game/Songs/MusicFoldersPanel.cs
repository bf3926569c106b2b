using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The folders My music reads: the data folder's own music folder, and those the player added
/// (typed here or dropped onto the window), each with Remove. A typed path must be a folder
/// that exists; the list is kept in the settings as <c>musicFolders</c>.
/// </summary>
public sealed class MusicFoldersPanel : Component
{
    public const int Rows = 6;

    public SceneObject panel = null!;
    public List<UIText> folderTexts = new();
    public List<Button> removeButtons = new();
    public TextInput newFolder = null!;
    public UIText message = null!;
    public MyMusicMenu menu = null!;

    public bool IsOpen => panel.ActiveSelf;

    public void Open()
    {
        message.Text = "";
        newFolder.SetTextWithoutNotify("");
        panel.SetActive(true);
        Show();
        newFolder.Focus();
    }

    public void Close()
    {
        newFolder.Unfocus();
        panel.SetActive(false);
    }

    bool typing;

    protected override void OnFrame()
    {
        // The field has had this frame's keys first: an Escape that left it only leaves it.
        bool wasTyping = typing;
        typing = newFolder.IsFocused;
        if (IsOpen && !wasTyping && PadControls.TakeBack(Input)) Close();
    }

    /// <summary>The field's Enter: adds the typed folder if it is one.</summary>
    public void Add(string typed)
    {
        var path = typed.Trim();
        if (path.Length == 0) return;
        string full;
        try { full = Path.GetFullPath(Environment.ExpandEnvironmentVariables(path.StartsWith('~') ? HomeFolder() + path[1..] : path)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            message.Text = $"'{path}' is not a folder path: {e.Message}";
            return;
        }
        if (!Directory.Exists(full))
        {
            message.Text = $"There is no folder {full}";
            newFolder.Focus();
            return;
        }
        if (menu.MusicFolder is { } own) SongLibrary.Keep(Runtime.Settings, own, full);
        newFolder.SetTextWithoutNotify("");
        message.Text = $"Added {full}";
        Show();
        menu.Reload();
    }

    static string HomeFolder() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>A Remove button: forgets the folder in that row (the songs in it leave the list; nothing is deleted).</summary>
    public void Remove(int row)
    {
        var folders = Runtime.Settings.Game().MusicFolders;
        if (row < 1 || row > folders.Length) return;
        var gone = folders[row - 1];
        Runtime.Settings.ChangeGame(v => v with { MusicFolders = v.MusicFolders.Where(f => f != gone).ToArray() });
        message.Text = $"Removed {gone} (its files stay where they are)";
        Show();
        menu.Reload();
    }

    void Show()
    {
        var folders = Runtime.Settings.Game().MusicFolders;
        for (int i = 0; i < folderTexts.Count; i++)
        {
            string? folder = i == 0 ? menu.MusicFolder : i - 1 < folders.Length ? folders[i - 1] : null;
            folderTexts[i].Owner.SetActive(folder is not null);
            folderTexts[i].Text = i == Rows - 1 && folders.Length > Rows - 1 ? $"and {folders.Length - (Rows - 2)} more in settings.json" : folder ?? "";
            removeButtons[i].Owner.SetActive(i > 0 && folder is not null && !(i == Rows - 1 && folders.Length > Rows - 1));
        }
    }
}
