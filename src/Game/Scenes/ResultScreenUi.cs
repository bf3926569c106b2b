using System.Numerics;
using BeatRider.Engine;
using static BeatRider.Game.Ui;

namespace BeatRider.Game;

/// <summary>
/// The results screen: the results page and the leaderboard page side by side, swiped between;
/// the nickname panel with its confirmation window; the welcome notification.
/// </summary>
public static class ResultScreenUi
{
    /// <summary>How far the pages lie apart, and how long a swipe takes.</summary>
    const float PageWidth = 1280, SwipeSeconds = 0.4f;
    static readonly Color ErrorColor = new(1f, 0.45f, 0.5f);
    static readonly Color HighlightColor = new(0.85f, 0.2f, 0.75f, 0); // shown at full opacity on the player's row

    public static void Build(Runtime rt, Ui ui, GameManager gm, bool hasNextLevel)
    {
        var canvas = ui.Canvas("ResultCanvas", sortOrder: 30);
        var shade = ui.Fill(canvas, "ResultScreen", new Color(0.02f, 0.02f, 0.08f, 0.8f));
        shade.AddComponent<Animator>().Definition = Pages();
        shade.AddComponent<SelectionReset>();
        // The ride's buttons (its pause button) lie under the results: the pad must not wander onto them.
        shade.AddComponent<ModalPanel>();
        // The pause menu opens over the results as at any other moment of the level.
        var pause = shade.AddComponent<KeyShortcut>();
        pause.Key = Key.Escape;
        pause.PadButton = PadControls.Pause;
        pause.Action.AddCall(gm, nameof(GameManager.TogglePauseMenu));
        var pages = ui.Fill(shade, "Pages");
        var show = ResultsPage(ui, gm, pages, hasNextLevel, out var submissionNotice);
        var board = BoardPage(ui, gm, pages);
        show.OnClick.AddCall(board, nameof(DisplayHighScores.RefreshHighScores));
        // The client after the view, so that it finds the view when it is created.
        var client = rt.Create("HighScores");
        var highScores = client.AddComponent<HighScores>();
        var sender = client.AddComponent<SubmissionSender>();
        sender.notice = submissionNotice;
        // A run that reaches the board shows on it: the list is fetched afresh.
        sender.onArrived.AddCall(highScores, nameof(HighScores.DownloadHighScores));
        shade.SetActive(false);
        gm.resultScreen = shade;
        var nickname = NicknamePanel(ui);
        // In the grade's column, under the best: beside the score it is about.
        nickname.nicknameOffer = ui.Button(show.Owner.Parent!, "ChooseNickname", "Choose nickname", At.TopRight, new Vector2(-16, -370), new Vector2(176, 44), nickname, nameof(LeaderboardManager.RequestPlayerName), fontSize: 20);
        nickname.nicknameOffer.Owner.SetActive(false);
        GuardEndScreen(nickname.requestPlayerNamePanel);
        var welcome = Notification(ui);
        nickname.onNameSaved.AddValueCall(welcome, nameof(NotificationManager.DisplayWelcomeMessage));
        nickname.onNameSaved.AddValueCall(board, nameof(DisplayHighScores.SetPlayerName));
        ui.EndScreenHint(shade);
        GuardEndScreen(shade);
        // A run that earns no letter shows this one rather than nothing.
        gm.grade = "E";
    }

    /// <summary>The screen's pop as it appears, and the swipes that move the pages a page width aside.</summary>
    static AnimatorDefinition Pages()
    {
        var shown = new AnimationClip.Builder("ResultsDisplay", 0.15f)
            .Scale("", (0, new Vector3(1.05f, 1.05f, 1)), (0.15f, Vector3.One))
            .Position("Pages", (0, Vector3.Zero)).Build();
        var left = new Vector3(-PageWidth, 0, 0);
        var toBoard = new AnimationClip.Builder("SwipeToLeaderboard", SwipeSeconds)
            .Position("Pages", (0, Vector3.Zero), (SwipeSeconds * 0.7f, left * 1.02f), (SwipeSeconds, left))
            .Event(SwipeSeconds, nameof(SelectionReset.ClearSelection)).Build();
        var toResults = new AnimationClip.Builder("SwipeToResults", SwipeSeconds)
            .Position("Pages", (0, left), (SwipeSeconds * 0.7f, new Vector3(PageWidth * 0.02f, 0, 0)), (SwipeSeconds, Vector3.Zero))
            .Event(SwipeSeconds, nameof(SelectionReset.ClearSelection)).Build();
        var idle = new AnimationClip.Builder("Idle", 0.1f).Build();
        return new AnimatorDefinition.Builder().State("Idle", idle).State("ResultsDisplay", shown)
            .State("SwipeToLeaderboard", toBoard).State("SwipeToResults", toResults).Default("Idle").Build();
    }

    /// <summary>The results; returns the button that swipes to the board, and the line that says what became of the score.</summary>
    static Button ResultsPage(Ui ui, GameManager gm, SceneObject pages, bool hasNextLevel, out UIText submissionNotice)
    {
        var row = ResultsRow(ui, pages);
        var box = ui.Panel(row, "ResultsBox", At.Left, Vector2.Zero, new Vector2(760, 600));
        TimingPanel(ui, gm, row);
        ui.Text(box, "Title", "LEVEL CLEAR", At.Top, new Vector2(0, -20), new Vector2(600, 60), 48, color: AccentColor);
        // Labels and values on the left two thirds, the grade letter on its own to the right.
        UIText Row(string label, float y) => LabelledValue(ui, box, label, y, labelX: -180, labelWidth: 280, valueX: 90);
        gm.perfectText = Row("Perfect", -100);
        gm.goodText = Row("Good", -145);
        gm.normalText = Row("Normal", -190);
        gm.missesText = Row("Miss", -235);
        gm.percentHitText = Row("Notes hit", -280);
        gm.comboText = Row("Longest combo", -325);
        gm.finalScoreText = Row("Score", -370);
        // The level's best under the grade: "NEW BEST!" when this run is it.
        // Clear of the values' column on their left, so that larger text cannot run into them.
        var newBest = ui.Text(box, "NewBest", "NEW BEST!", At.TopRight, new Vector2(-20, -282), new Vector2(170, 40), 28, color: new Color(1, 0.8f, 0.3f)).Owner;
        var best = ui.Text(box, "Best", "", At.TopRight, new Vector2(-20, -326), new Vector2(170, 36), 22, color: AccentColor);
        newBest.SetActive(false);
        var recorder = box.AddComponent<BestScoreRecorder>();
        (recorder.gm, recorder.bestText, recorder.newBestBadge) = (gm, best, newBest);
        // Between the score and the buttons: whether the score has reached the board.
        submissionNotice = ui.Text(box, "SubmissionNotice", "", At.Top, new Vector2(0, -418), new Vector2(720, 30), 22, color: AccentColor);
        ui.Text(box, "RankLabel", "GRADE", At.TopRight, new Vector2(-30, -100), new Vector2(140, 30), 22, color: AccentColor);
        gm.rankText = ui.Text(box, "Rank", "", At.TopRight, new Vector2(-30, -130), new Vector2(140, 140), 110, color: new Color(1, 0.8f, 0.3f));
        Main(ui.Button(box, "Again", "Ride again", At.Bottom, new Vector2(hasNextLevel ? -250 : -130, 100), new Vector2(220, 56), gm, nameof(GameManager.RestartGame)));
        // The last level offers no next one rather than a button that cannot work.
        if (hasNextLevel) ui.Button(box, "NextLevel", "Next level", At.Bottom, new Vector2(0, 100), new Vector2(220, 56), gm, nameof(GameManager.NextLevel));
        ui.Button(box, "ResultsMenuQuit", "Menu", At.Bottom, new Vector2(hasNextLevel ? 250 : 130, 100), new Vector2(220, 56), gm, nameof(GameManager.QuitToMenu));
        // A practice run keeps no replay: the button would play an earlier run instead.
        if (gm.IsPractice) submissionNotice.Text = PracticeRun.ResultsNotice;
        else ui.Button(box, "WatchReplay", "Watch replay", At.Bottom, new Vector2(-170, 28), new Vector2(300, 56), gm, nameof(GameManager.WatchReplay));
        return ui.Button(box, "ShowLeaderboard", "Leaderboard  >", At.Bottom, new Vector2(170, 28), new Vector2(300, 56), gm, nameof(GameManager.SwipeToLeaderboardScreen));
    }

    /// <summary>A label on the left and its value right-aligned beside it; returns the value's text.</summary>
    static UIText LabelledValue(Ui ui, SceneObject box, string label, float y, float labelX, float labelWidth, float valueX)
    {
        ui.Text(box, label, label, At.Top, new Vector2(labelX, y), new Vector2(labelWidth, 40), 26, TextAlign.MiddleLeft);
        return ui.Text(box, label + "Value", "", At.Top, new Vector2(valueX, y), new Vector2(200, 40), 28, TextAlign.MiddleRight);
    }

    /// <summary>The results box with the timing panel to its right, shrunk as a whole where a narrow window would cut them.</summary>
    static SceneObject ResultsRow(Ui ui, SceneObject pages)
    {
        const float width = 760 + TimingGap + TimingWidth;
        var row = ui.Rect(pages, "ResultsRow", At.Center, Vector2.Zero, new Vector2(width, 600));
        row.AddComponent<FitCanvasWidth>().width = width + 40;
        return row;
    }

    const float TimingGap = 16, TimingWidth = 400, ChartWidth = 336, ChartHeight = 220;
    const int HistogramBins = 21; // odd: the middle bin is centred on the perfect moment

    /// <summary>The run's timing beside the results: mean error, spread, and the histogram of the errors.</summary>
    static void TimingPanel(Ui ui, GameManager gm, SceneObject row)
    {
        var box = ui.Panel(row, "TimingBox", At.Right, Vector2.Zero, new Vector2(TimingWidth, 600));
        var summary = box.AddComponent<TimingSummary>();
        summary.gm = gm;
        ui.Text(box, "Title", "TIMING", At.Top, new Vector2(0, -26), new Vector2(360, 50), 40, color: AccentColor);
        UIText Row(string label, float y) => LabelledValue(ui, box, label, y, labelX: -80, labelWidth: 180, valueX: 70);
        summary.meanText = Row("Mean", -100);
        summary.spreadText = Row("Spread", -145);
        var muted = new Color(1, 1, 1, 0.65f);
        summary.countText = ui.Text(box, "Presses", "", At.Top, new Vector2(0, -192), new Vector2(360, 30), 20, color: muted);

        var chart = ui.Rect(box, "Histogram", At.Top, new Vector2(0, -232), new Vector2(ChartWidth, ChartHeight));
        ui.Box(chart, "Floor", At.Center, Vector2.Zero, new Vector2(ChartWidth, ChartHeight), new Color(0, 0, 0, 0.35f));
        // The perfect window behind the bars, sized once the level's windows are known.
        summary.perfectBand = ui.Box(chart, "PerfectBand", At.Center, Vector2.Zero, new Vector2(0, ChartHeight), TextColor).Owner.GetComponent<UIRect>()!;
        float binWidth = ChartWidth / HistogramBins;
        summary.bars = new UIImage[HistogramBins];
        for (int i = 0; i < HistogramBins; i++)
            summary.bars[i] = ui.Box(chart, "Bar", At.BottomLeft, new Vector2(i * binWidth + 1, 0), new Vector2(binWidth - 2, 0), TextColor);
        ui.Box(chart, "Zero", At.Center, Vector2.Zero, new Vector2(2, ChartHeight + 12), TextColor);
        ui.Box(chart, "Baseline", At.Bottom, Vector2.Zero, new Vector2(ChartWidth, 2), muted);
        (summary.chartWidth, summary.chartHeight) = (ChartWidth, ChartHeight);

        const float labelY = -232 - ChartHeight - 10;
        summary.earlyText = ui.Text(box, "Early", "", At.Top, new Vector2(-ChartWidth / 4, labelY), new Vector2(ChartWidth / 2, 28), 20, TextAlign.MiddleLeft, muted);
        summary.lateText = ui.Text(box, "Late", "", At.Top, new Vector2(ChartWidth / 4, labelY), new Vector2(ChartWidth / 2, 28), 20, TextAlign.MiddleRight, muted);
        ui.Text(box, "ZeroLabel", "0", At.Top, new Vector2(0, labelY), new Vector2(40, 28), 20, color: muted);
        summary.legend = ui.Text(box, "Legend", "perfect window shaded", At.Top, new Vector2(0, labelY - 34), new Vector2(360, 28), 20);
    }

    static DisplayHighScores BoardPage(Ui ui, GameManager gm, SceneObject pages)
    {
        var page = ui.Rect(pages, "BoardPage", At.Center, new Vector2(PageWidth, 0), new Vector2(900, 640));
        var box = ui.Panel(page, "BoardBox", At.Center, Vector2.Zero, new Vector2(900, 640));
        ui.Text(box, "Title", "LEADERBOARD", At.Top, new Vector2(0, -20), new Vector2(600, 60), 48, color: AccentColor);
        var header = ui.Rect(box, "Header", At.Top, new Vector2(0, -88), RowSize);
        RowTexts(ui, header, "RANK", "NAME", "SCORE", "GRADE", AccentColor);

        var viewport = ui.Rect(box, "Rows", At.Top, new Vector2(0, -140), new Vector2(RowSize.X, 5 * RowSize.Y + 100));
        var scroll = viewport.AddComponent<ScrollView>();
        // Up and Down a row, the page keys and shoulders a page, as the wheel does.
        (scroll.TakesKeys, scroll.WheelStep) = (true, RowSize.Y);
        var list = ui.Rect(viewport, "List", At.Top, Vector2.Zero, new Vector2(RowSize.X, 0));
        list.Tag = "HighScoreParent";
        list.AddComponent<LayoutGroup>().Direction = LayoutDirection.Vertical;
        scroll.Content = list.GetComponent<UIRect>();

        var view = page.AddComponent<DisplayHighScores>();
        view.highScorePrefab = RowTemplate(ui);
        // Below the rows, so that an offline note never covers the rows it keeps.
        view.statusText = ui.Text(box, "Status", "", At.Top, new Vector2(0, -506), new Vector2(800, 36), 24);

        var back = ui.Button(box, "BackToResults", "<  Results", At.Bottom, new Vector2(-150, 28), new Vector2(260, 56), gm, nameof(GameManager.SwipeToResultScreen));
        back.Owner.AddComponent<SelectWhenShown>();
        ui.Button(box, "Refresh", "Refresh", At.Bottom, new Vector2(150, 28), new Vector2(260, 56), view, nameof(DisplayHighScores.RefreshHighScores));
        return view;
    }

    static readonly Vector2 RowSize = new(800, 50);

    /// <summary>A board row: a highlight behind, then rank, name, score and grade, in that order.</summary>
    static SceneObject RowTemplate(Ui ui)
    {
        var row = new SceneObject("Row");
        var rect = row.AddComponent<UIRect>();
        rect.Size = RowSize;
        row.AddComponent<UIImage>().Color = HighlightColor;
        RowTexts(ui, row, "", "", "", "", TextColor);
        return row;
    }

    static void RowTexts(Ui ui, SceneObject row, string rank, string name, string score, string grade, Color color)
    {
        ui.Text(row, "Rank", rank, At.Left, new Vector2(20, 0), new Vector2(110, 50), 26, TextAlign.MiddleLeft, color);
        ui.Text(row, "Name", name, At.Left, new Vector2(140, 0), new Vector2(380, 50), 26, TextAlign.MiddleLeft, color);
        ui.Text(row, "Score", score, At.Right, new Vector2(-150, 0), new Vector2(200, 50), 26, TextAlign.MiddleRight, color);
        ui.Text(row, "Grade", grade, At.Right, new Vector2(-20, 0), new Vector2(100, 50), 26, TextAlign.MiddleRight, color);
    }

    static LeaderboardManager NicknamePanel(Ui ui)
    {
        var canvas = ui.Canvas("NicknameCanvas", sortOrder: 40);
        var manager = canvas.AddComponent<LeaderboardManager>();
        var shade = ui.Fill(canvas, "NicknamePanel", new Color(0, 0, 0, 0.85f));
        // The results' buttons lie under the panel: neither the pad nor the keys may wander onto them.
        shade.AddComponent<ModalPanel>();
        var box = ui.Panel(shade, "Box", At.Center, Vector2.Zero, new Vector2(760, 600));
        ui.Text(box, "Title", "CHOOSE YOUR NICKNAME", At.Top, new Vector2(0, -20), new Vector2(620, 50), 36, color: AccentColor);
        ui.Text(box, "Hint", "Your scores go on the leaderboard under this name.", At.Top, new Vector2(0, -72), new Vector2(620, 34), 22);

        var field = ui.Image(box, "NameField", ui.Art["ui", "slider_track"], At.Top, new Vector2(0, -112), new Vector2(440, 60), SliceBorder.All(3));
        var input = field.Owner.AddComponent<TextInput>();
        // What fits the board's name column; the server takes longer names, but nobody could read them.
        input.CharacterLimit = 20;
        var typed = ui.Text(field.Owner, "Text", "", At.Center, Vector2.Zero, new Vector2(400, 56), 30, TextAlign.MiddleLeft);
        var placeholder = ui.Text(field.Owner, "Placeholder", "6+ letters and digits", At.Center, Vector2.Zero, new Vector2(400, 56), 26, TextAlign.MiddleLeft, new Color(0.6f, 0.6f, 0.7f));
        input.TextComponent = typed;
        input.Placeholder = placeholder;
        input.OnSubmit.AddCall(manager, nameof(LeaderboardManager.SubmitName));

        manager.errorText = ui.Text(box, "Error", "", At.Top, new Vector2(0, -176), new Vector2(700, 30), 22, color: ErrorColor);
        manager.letters = Letters(ui, shade, box, manager, input);
        DeviceHint.On(ui.Text(box, "LettersHint", "", At.Top, new Vector2(0, -478), new Vector2(700, 30), 20, color: new Color(1, 1, 1, 0.7f)),
            "Type the name, or click the letters    Enter: submit", "D-pad: choose    A: add    B: delete    Start: submit");
        manager.submitButton = Main(ui.Button(box, "SubmitName", "Submit", At.Bottom, new Vector2(-140, 24), new Vector2(260, 56), manager, nameof(LeaderboardManager.SubmitName)));
        ui.Button(box, "NicknameLater", "Later", At.Bottom, new Vector2(140, 24), new Vector2(260, 56), manager, nameof(LeaderboardManager.Later));
        manager.playerNameValue = input;

        var window = ui.Fill(box, "ConfirmationWindow", new Color(0.02f, 0.02f, 0.08f, 0.92f));
        window.AddComponent<ModalPanel>(); // the letters lie under it
        var question = ui.Text(window, "Question", "", At.Top, new Vector2(0, -60), new Vector2(600, 150), 28);
        question.WordWrap = true;
        manager.confirmationText = question;
        // The name is for good: the keyboard's default is to change it, so a key pressed on and on never confirms it.
        manager.confirmButton = ui.Button(window, "ConfirmName", "Yes, that's me", At.Bottom, new Vector2(-150, 30), new Vector2(270, 56), manager, nameof(LeaderboardManager.SubmitConfirmedName));
        manager.cancelButton = Main(ui.Button(window, "CancelName", "Change it", At.Bottom, new Vector2(150, 30), new Vector2(270, 56), manager, nameof(LeaderboardManager.CloseConfirmWindow)));
        window.SetActive(false);
        manager.confirmationWindow = window;
        shade.SetActive(false);
        manager.requestPlayerNamePanel = shade;
        return manager;
    }

    const int LetterColumns = 13;
    const float LetterPitch = 54, LetterTop = -214;

    /// <summary>The name's characters in rows of <see cref="LetterColumns"/>, Del at the end of the last row.</summary>
    static LetterPicker Letters(Ui ui, SceneObject shade, SceneObject box, LeaderboardManager manager, TextInput input)
    {
        var picker = shade.AddComponent<LetterPicker>();
        (picker.names, picker.field) = (manager, input);
        var chars = LeaderboardManager.NameCharacters;
        var keySize = new Vector2(LetterPitch - 4, LetterPitch - 6);
        Vector2 Place(int cell, float cells = 1) =>
            new(((cell % LetterColumns) + (cells - 1) / 2 - (LetterColumns - 1) / 2f) * LetterPitch, LetterTop - cell / LetterColumns * (LetterPitch - 2));
        for (int i = 0; i < chars.Length; i++)
        {
            var letter = chars[i].ToString();
            var key = ui.Button(box, "Key_" + letter, letter, At.Top, Place(i), keySize, picker, nameof(LetterPicker.Type), letter, fontSize: 24);
            if (i == 0) picker.firstKey = key;
        }
        int rest = LetterColumns - chars.Length % LetterColumns;
        ui.Button(box, "DeleteLetter", "Del", At.Top, Place(chars.Length, rest), new Vector2(rest * LetterPitch - 4, keySize.Y), picker, nameof(LetterPicker.DeleteLast), fontSize: 24);
        return picker;
    }

    static NotificationManager Notification(Ui ui)
    {
        var canvas = ui.Canvas("NotificationCanvas", sortOrder: 45);
        var manager = canvas.AddComponent<NotificationManager>();
        // In the margin under the results, so it covers neither their title nor their buttons.
        var rest = new Vector3(0, 4, 0);
        var toast = ui.Panel(canvas, "Toast", At.Bottom, new Vector2(rest.X, rest.Y), new Vector2(520, 52));
        manager.notificationText = ui.Text(toast, "Text", "", At.Center, Vector2.Zero, new Vector2(500, 46), 26, color: AccentColor);
        var hidden = rest - new Vector3(0, 80, 0);
        var show = new AnimationClip.Builder("ShowNotification", 2.6f)
            .Active("Toast", (0, true), (2.6f, false))
            .Position("Toast", (0, hidden), (0.25f, rest), (2.3f, rest), (2.6f, hidden)).Build();
        var idle = new AnimationClip.Builder("Idle", 0.1f).Active("Toast", (0, false)).Build();
        var animator = canvas.AddComponent<Animator>();
        animator.Definition = new AnimatorDefinition.Builder().State("Idle", idle).State("ShowNotification", show).Default("Idle").Build();
        manager.notificationAnimator = animator;
        return manager;
    }
}
