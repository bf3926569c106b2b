namespace BeatRider.Game;

/// <summary>A dialogue of the persistent dialogue manager: the same fields as a scene's, under the name that manager takes.</summary>
public sealed class TovrenDialogue : Dialogue;
