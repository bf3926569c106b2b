namespace BeatRider.Engine;

/// <summary>
/// Marks a UI subtree (a menu) whose controls Up and Down step through in reading order, top to
/// bottom and left to right as they are laid out, one control at a time: none is skipped for
/// being off to one side. Left and Right keep their usual meaning (a slider's value, the
/// control beside).
/// </summary>
public sealed class ReadingOrderNavigation : Component
{
}
