using BeatRider.Engine;

namespace BeatRider.Game;

/// <summary>The objects every scene needs before its own start-up: the game status, the dialogue manager and what keeps the player's look settings.</summary>
public static class PersistentObjects
{
    /// <summary>Creates both; where they already live from an earlier scene, the new ones remove themselves.</summary>
    public static void Create(Runtime rt, GameOptions options)
    {
        var status = rt.Create("GameStatus");
        status.Tag = "GameStatus";
        status.AddComponent<GameStatus>().build = options.Touch ? GameBuild.Android : GameBuild.PC;
        var dialogue = rt.Create("DialogueManager");
        dialogue.Tag = "DialogueManager";
        dialogue.AddComponent<TovrenDialogueManager>();
        AccessibilityFollowsSettings.Create(rt);
    }
}
