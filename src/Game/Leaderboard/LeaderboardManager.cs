using System.Collections;
using System.Text.RegularExpressions;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// The nickname entry: shown when a finished run is to be submitted and no nickname is stored.
/// A typed name is tested here, then on the leaderboard (is it taken?), then confirmed by the
/// player; the confirmed name is saved with the run's score and grade, and the score submitted.
/// </summary>
public sealed partial class LeaderboardManager : Component
{
    public const string TooShort = "Minimum 6 characters required";
    public const string HasSpaces = "Your nickname cannot contain spaces";
    public const string HasSpecialCharacters = "Your nickname cannot contain special characters";
    public const string HasProfanity = "Your nickname cannot contain profanity";
    public const string NameTaken = "There is already a same nickname in the system. Please try another.";
    public const string ServerUnavailable = "Server currently not available.";
    public const string SaveFailed = "Your nickname could not be saved on this device. Try again.";

    public static LeaderboardManager instance = null!;
    int playerHighScore;
    string playerLevelGrade = "";
    public SceneObject requestPlayerNamePanel = null!;
    public SceneObject confirmationWindow = null!;
    public UIText confirmationText = null!;
    public Button confirmButton = null!, cancelButton = null!;
    public TextInput playerNameValue = null!;
    public Button submitButton = null!;
    public UIText errorText = null!;

    /// <summary>The on-screen letters; null where the panel has none, and the field alone takes the name.</summary>
    public LetterPicker? letters;
    readonly WaitForSeconds waitForSavingNameSeconds = new(1.5f);

    /// <summary>The results' button that opens the panel: a finished run offers the nickname rather than covering the results with it.</summary>
    public Button? nicknameOffer;

    /// <summary>Runs with the nickname once it is saved (the welcome notification, the board's highlight).</summary>
    public SceneEvent onNameSaved = new();

    // The name that passed the checks; the confirmation saves this one, whatever is typed in the meantime.
    string checkedName = "";

    protected override void OnCreated() => instance = this;

    protected override void OnRemoved()
    {
        if (instance == this) instance = null!;
    }

    /// <summary>The stored nickname, or the empty text when none has been chosen. Reads the file on every call.</summary>
    public string GetPlayerName() => SaveSystem.LoadOrRecover(Log).playerName ?? "";

    /// <summary>The run's results stay in view; their "Choose nickname" button opens the panel when the player wants it.</summary>
    public void OfferNickname()
    {
        if (nicknameOffer is null)
        {
            RequestPlayerName();
            return;
        }
        Log.Info("nickname offered on the results");
        nicknameOffer.Owner.SetActive(true);
    }

    /// <summary>The panel's Later button: back to the results, the offer still there, nothing saved or sent.</summary>
    public void Later()
    {
        if (!confirmButton.Interactable && confirmationWindow.ActiveSelf) return; // the name is being saved
        playerNameValue.Unfocus();
        confirmationWindow.SetActive(false);
        requestPlayerNamePanel.SetActive(false);
        nicknameOffer?.Select();
    }

    public void RequestPlayerName()
    {
        Log.Info("request player name");
        requestPlayerNamePanel.SetActive(true);
        submitButton.Interactable = true;
        // The results' buttons lie under the panel: none of them may keep the keyboard's Enter.
        Runtime.UI.ClearSelection();
        FocusEntry();
    }

    void FocusEntry()
    {
        if (letters is null) playerNameValue.Focus();
        else letters.FocusEntry();
    }

    public void SubmitName()
    {
        // Enter in the text field goes around the button: a check or a confirmation under way keeps it shut.
        if (!submitButton.Interactable || confirmationWindow.ActiveSelf) return;
        var message = ValidateInputName(playerNameValue.Text);
        if (message.Length == 0)
        {
            submitButton.Interactable = false;
            HighScores.instance.CheckUserDuplicate(playerNameValue.Text);
        }
        else
        {
            FocusEntry();
        }
        errorText.Text = message;
    }

    public void OnCheckDuplicateName(string checkResult)
    {
        if (checkResult.Length == 0)
        {
            DisplayConfirmWindow();
            return;
        }
        submitButton.Interactable = true;
        errorText.Text = NameTaken;
        FocusEntry();
    }

    public void DisplayConfirmWindow()
    {
        checkedName = playerNameValue.Text;
        playerNameValue.Unfocus();
        confirmationWindow.SetActive(true);
        Log.Info(LogText.Escape(checkedName));
        confirmationText.Text = "You cannot change your nickname after this. Are you sure " + checkedName + " is correct ?";
    }

    public void CloseConfirmWindow()
    {
        if (!cancelButton.Interactable) return;
        confirmationWindow.SetActive(false);
        submitButton.Interactable = true;
        confirmButton.Interactable = true;
        cancelButton.Interactable = true;
        FocusEntry();
    }

    public void SubmitConfirmedName()
    {
        if (!confirmButton.Interactable || !confirmationWindow.ActiveSelf) return;
        var gm = GameManager.instance;
        playerLevelGrade = gm.grade;
        playerHighScore = gm.currentScore;
        try
        {
            SaveSystem.SaveHighScore(checkedName, playerHighScore, playerLevelGrade);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is submitted; the window stays so that the player can try again.
            Log.Error($"the nickname could not be saved: {LogText.Escape(e.Message)}");
            errorText.Text = SaveFailed;
            return;
        }
        HighScores.instance.AddNewHighScore(checkedName, playerHighScore, playerLevelGrade);
        confirmButton.Interactable = false;
        cancelButton.Interactable = false;
        nicknameOffer?.Owner.SetActive(false);
        onNameSaved.Invoke(checkedName);
        StartRoutine(nameof(WaitForSavingName));
    }

    IEnumerator WaitForSavingName()
    {
        yield return waitForSavingNameSeconds;
        requestPlayerNamePanel.SetActive(false);
    }

    public void DisplayServerOffline()
    {
        submitButton.Interactable = true;
        errorText.Text = ServerUnavailable;
        FocusEntry();
    }

    /// <summary>Why the name is refused, or the empty text when it is acceptable. The first rule that applies speaks.</summary>
    public string ValidateInputName(string name)
    {
        if (name.Length < 6) return TooShort;
        if (WhiteSpace().IsMatch(name)) return HasSpaces;
        if (!LettersDigitsAndSpaces().IsMatch(name)) return HasSpecialCharacters;
        if (HasBadWords(name)) return HasProfanity;
        return "";
    }

    /// <summary>Whether the lower-cased text contains one of the refused words anywhere, also inside a longer word.</summary>
    public bool HasBadWords(string inputWords) => BadWords().IsMatch(inputWords.ToLowerInvariant());

    [GeneratedRegex(@"\s")]
    private static partial Regex WhiteSpace();

    /// <summary>Every character a nickname may hold, as the on-screen letters offer them.</summary>
    public const string NameCharacters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    [GeneratedRegex("^[a-zA-Z0-9 ]+$")]
    private static partial Regex LettersDigitsAndSpaces();

    [GeneratedRegex("(pussy|dick|fuck|cunt|asshole|cock|blowjob|bitch|nigga|bastard|arse|abortion|anal|gangbang|biatch|sex|blackman|blowjob|brothel|chink|butt|clit|crotch|dildo|slut|ejaculate|shit|faeces|fag|fornicate|gangbang|handjob|incest|jizz|kraut|masturbate|negro|nipple|orgasm|penis|porno|racist|rape|retard|scrotum|sex|shit|scum|skum|slut|whore|sperm|suck|tits|tranny|urine|uterus|vagina|wank)")]
    private static partial Regex BadWords();
}
