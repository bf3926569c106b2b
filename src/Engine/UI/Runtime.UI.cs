namespace BeatRider.Engine;

public sealed partial class Runtime
{
    /// <summary>Canvases, hit-testing, pointer and keyboard dispatch, and the UI draw list.</summary>
    public UserInterface UI { get; private set; } = null!;

    partial void InitUserInterface() => UI = new UserInterface(this);

    partial void UpdateUserInterface()
    {
        try { UI.Update(); }
        catch (Exception e) { Log.Exception("user interface step failed", e); }
    }
}
