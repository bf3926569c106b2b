using System.Collections;
using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>
/// Start-up and flow of a level: it opens frozen and runs through the loading screen with its
/// tutorial pages, the typed story, the title and the opening dialogue until play begins.
/// Every wait here counts real time, so the screens run while the time scale is 0.
/// </summary>
public sealed partial class GameManager
{
    public bool startPlaying;
    /// <summary>Play begins at once, without the tutorial, story or dialogue: a restart, or a practice from a section.</summary>
    public bool straightIntoPlay;
    public SceneObject? controlsUI;
    public SceneObject loadingText = null!;
    public SceneObject continueButton = null!;
    public SceneObject loadingScreen = null!;
    public SceneObject[] tutorialPages = [];
    public Button tutorialLeftButton = null!;
    public Button tutorialRightButton = null!;
    int currentTutorialPage;
    bool titleLoading;
    public bool skipStory;
    public float waitForStorySeconds = 9;
    public SceneObject storySection = null!;
    public TextTyping textType = null!;
    public Animator storySectionAnimator = null!;
    public SceneObject titleText = null!;
    public Animator dialogueCanvasAnimator = null!;
    /// <summary>The opening dialogue whose yes begins play; set by the build.</summary>
    public TovrenDialogueTrigger? dialogueTrigger;
    public Slider? volumeSlider;
    ButtonSprites muteState, unmuteState;
    public Sprite? muteImage_pressed, unmuteImage_pressed;
    public SceneObject[] pcParameters = [];
    public SceneObject[] mobileParameters = [];
    public bool demoOnly;
    readonly WaitForRealSeconds waitForTitleDelay = new(2);
    readonly WaitForRealSeconds waitForTitle = new(4);
    readonly WaitForRealSeconds waitForLoading = new(2);

    void StartUp()
    {
        instance = this;
        // The game's own start-up line: whether this start skips the tutorial, as "True" or "False".
        Log.Info(SceneChangeParam.For(Runtime).SkipTutorial ? "True" : "False");
        Time.TimeScale = 0;
        ResetScoring();
        CollectNotes();
        TovrenDialogueManager.instance.LoadUIOnLevelChange(dialogueTrigger);
        AdaptToBuild(GameStatus.instance.build);
        if (volumeSlider is not null)
        {
            muteState = muteState with { Pressed = unmuteImage_pressed };
            unmuteState = unmuteState with { Pressed = muteImage_pressed };
        }
        ApplySoundSettings();
        if (straightIntoPlay)
        {
            loadingScreen.SetActive(false);
            storySection.SetActive(false);
            StartPlaying();
        }
        else if (SceneChangeParam.For(Runtime).SkipTutorial || demoOnly)
        {
            loadingScreen.SetActive(false);
            storySection.SetActive(false);
            StartGame();
        }
        else
        {
            DisplayTutorial();
            StartRoutine(nameof(LoadingScreen));
        }
    }

    /// <summary>Hides what only makes sense with the other kind of controls.</summary>
    void AdaptToBuild(GameBuild build)
    {
        if (build == GameBuild.PC)
        {
            foreach (var o in mobileParameters)
            {
                o.SetActive(false);
                controlsUI?.SetActive(false);
            }
        }
        else
        {
            foreach (var o in pcParameters) o.SetActive(false);
        }
    }

    void DisplayTutorial()
    {
        currentTutorialPage = 0;
        if (tutorialPages.Length > 1)
        {
            tutorialRightButton.Owner.SetActive(true);
            return;
        }
        tutorialLeftButton.Owner.SetActive(false);
        tutorialRightButton.Owner.SetActive(false);
        continueButton.SetActive(true);
    }

    IEnumerator LoadingScreen()
    {
        yield return waitForLoading;
        loadingText.SetActive(false);
    }

    public void NextTutorialPage()
    {
        if (currentTutorialPage + 1 >= tutorialPages.Length) return;
        tutorialLeftButton.Owner.SetActive(true);
        tutorialPages[currentTutorialPage].SetActive(false);
        currentTutorialPage++;
        tutorialPages[currentTutorialPage].SetActive(true);
        if (currentTutorialPage + 1 == tutorialPages.Length)
        {
            tutorialRightButton.Owner.SetActive(false);
            loadingText.SetActive(false);
            continueButton.SetActive(true);
        }
    }

    public void PreviousTutorialPage()
    {
        if (currentTutorialPage == 0) return;
        tutorialRightButton.Owner.SetActive(true);
        tutorialPages[currentTutorialPage].SetActive(false);
        currentTutorialPage--;
        tutorialPages[currentTutorialPage].SetActive(true);
        if (currentTutorialPage == 0) tutorialLeftButton.Owner.SetActive(false);
    }

    public void CloseLoadingScreen()
    {
        loadingScreen.SetActive(false);
        if (skipStory)
        {
            LoadTitle();
            return;
        }
        textType.StartTyping();
        StopAllRoutines();
        StartRoutine(nameof(WaitForStoryComplete));
    }

    IEnumerator WaitForStoryComplete()
    {
        yield return new WaitForRealSeconds(waitForStorySeconds);
        storySectionAnimator.Play("HideStoryPanel");
        LoadTitle();
    }

    public void LoadTitle()
    {
        // Once the title is on its way, another press of Skip must not start its wait over.
        if (titleLoading) return;
        titleLoading = true;
        StopAllRoutines();
        StartRoutine(nameof(WaitForTitleHide));
    }

    IEnumerator WaitForTitleHide()
    {
        yield return waitForTitleDelay;
        titleText.SetActive(true);
        yield return waitForTitle;
        storySection.SetActive(false);
        StartGame();
    }

    public void StartGame()
    {
        if (dialogueTrigger is null)
        {
            // Nothing could ever say yes, so waiting would freeze the level for good.
            Log.Info("no opening dialogue: play begins");
            StartPlaying();
            return;
        }
        TovrenDialogueManager.instance.StartDialogue(dialogueTrigger.dialogue, dialogueTrigger.triggerId);
        dialogueCanvasAnimator.SetTrigger("OpenDialogue");
    }

    public void StartPlaying()
    {
        startPlaying = true;
        ResumeLevel();
    }

    public void ResumeLevel()
    {
        Time.TimeScale = 1;
        TovrenDialogueManager.instance.CloseDialogueBox();
        mainMusic.UnPause();
    }

    public void PauseLevel()
    {
        Time.TimeScale = 0;
        mainMusic.Pause();
    }

    public void ToggleControlUI(bool toggle) => controlsUI?.SetActive(toggle);
}
