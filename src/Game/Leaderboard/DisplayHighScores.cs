using System.Globalization;
using System.Numerics;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The leaderboard as numbered rows made from a row template: rank, nickname, score and grade,
/// with the player's own row highlighted: the board's top, then the rows around the player's
/// own place when it lies further down. A status line says when the board cannot be reached or read.
/// </summary>
public sealed class DisplayHighScores : Component
{
    public const string Offline = "Leaderboard offline. Press Refresh to try again.";
    public const string Loading = "Loading...";

    public HighScores? highScoresManager;
    SceneObject? highScoreParent;
    public SceneObject highScorePrefab = null!;
    public UIText? statusText;
    string? playerName;
    readonly List<UIText> texts = new();

    /// <summary>The nickname whose row is highlighted; null when the player has none.</summary>
    public string? PlayerName => playerName;

    protected override void OnFirstFrame()
    {
        highScoresManager = FindFirst<HighScores>();
        playerName = SaveSystem.LoadOrRecover(Log).playerName;
    }

    /// <summary>A nickname chosen while the board shows, so that the next list highlights it.</summary>
    public void SetPlayerName(string name) => playerName = name;

    public void OnHighScoreDownloaded(HighScore[] highScoreList)
    {
        highScoreParent = Runtime.FindWithTag("HighScoreParent")
            ?? throw new InvalidOperationException("the leaderboard view needs an object tagged HighScoreParent");
        RemoveAllScoreList();
        if (highScoreParent.GetComponent<UIRect>() is { } area) area.Size = new Vector2(800, 50 * highScoreList.Length);
        if (statusText is not null) statusText.Text = highScoreList.Length == 0 ? "No scores yet: be the first!" : "";
        int playerRow = -1;
        for (int i = 0; i < highScoreList.Length; i++)
        {
            var entry = highScoreList[i];
            var row = Instantiate(highScorePrefab, Vector3.Zero, 0, highScoreParent);
            row.Transform.LocalPosition = highScorePrefab.Transform.LocalPosition;
            row.GetComponentsInChildren<UIText>(into: texts);
            if (texts.Count < 4) throw new InvalidOperationException($"the leaderboard row template has {texts.Count} text lines; it needs 4");
            texts[0].Text = "#" + (entry.rank > 0 ? entry.rank : i + 1).ToString(CultureInfo.InvariantCulture);
            texts[1].Text = entry.username;
            texts[2].Text = entry.score.ToString(CultureInfo.InvariantCulture);
            texts[3].Text = entry.grade;
            texts.Clear();
            if (entry.username == playerName && row.GetComponentInChildren<UIImage>() is { } background)
            {
                background.Color = background.Color with { A = 1 };
                playerRow = i;
            }
        }
        // The player's own place, below the top, comes last: the list shows its end then, so that the row is in sight.
        if (highScoreParent.Parent?.GetComponent<ScrollView>() is { } scroll) scroll.NormalizedPosition = playerRow >= HighScores.TopRows ? 1 : 0;
    }

    public void RefreshHighScores()
    {
        Log.Info("refreshing high score...");
        if (highScoresManager is null)
        {
            ShowOffline();
            return;
        }
        if (statusText is not null) statusText.Text = Loading;
        highScoresManager.DownloadHighScores();
    }

    /// <summary>The board could not be fetched or read; the rows shown stay.</summary>
    public void ShowOffline()
    {
        if (statusText is not null) statusText.Text = Offline;
    }

    void RemoveAllScoreList()
    {
        if (highScoreParent is null) return;
        highScoreParent.GetComponentsInChildren<UIText>(into: texts);
        foreach (var text in texts)
            if (text.Owner.Parent is { } row) Remove(row);
        texts.Clear();
    }
}
