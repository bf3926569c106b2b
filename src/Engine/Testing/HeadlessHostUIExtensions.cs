namespace BeatRider.Engine.Testing;

/// <summary>For tests: a headless host driven through the UI as a player would.</summary>
public static class HeadlessHostUIExtensions
{
    /// <summary>
    /// Clicks the active button object of that name the way a player would: the pointer moves
    /// to the centre of its rectangle in window pixels, the left button goes down, one frame
    /// runs (the button shows its pressed state), the button comes up and another frame runs, in
    /// which the click actions run. So a call costs two frames. Throws when there is no such
    /// button, when it is inactive, or when something else would take the press at its centre
    /// (covered, clipped away, off the window, or under no active canvas). A non-interactable
    /// button is clicked all the same, and does nothing.
    /// </summary>
    public static void ClickButton(this HeadlessHost host, string objectName)
    {
        var button = FindButton(host.Runtime, objectName);
        var ui = host.Runtime.UI;
        ui.Layout(); // a layout group may not have placed a button added this frame yet
        var rect = button.GetComponent<UIRect>()
            ?? throw new InvalidOperationException($"button '{objectName}' has no UIRect, so it has no place on screen");
        var canvas = rect.Canvas
            ?? throw new InvalidOperationException($"button '{objectName}' is under no canvas");
        var point = canvas.CanvasToScreen(rect.CanvasRect.Center);
        var control = ui.ControlAt(point);
        if (control != button)
        {
            var what = ui.ElementAt(point) is { } element ? $"'{element.Owner.Name}' takes the press there" : "nothing takes the press there (off the window, clipped, or not on an active canvas)";
            throw new InvalidOperationException($"button '{objectName}' cannot be clicked at its centre {point}: {what}");
        }
        host.Input.MoveMouse(point);
        host.Input.MouseButton(MouseButton.Left, true);
        host.Step();
        host.Input.MouseButton(MouseButton.Left, false);
        host.Step();
    }

    static Button FindButton(Runtime runtime, string name)
    {
        Button? inactive = null;
        foreach (var root in runtime.RootObjects)
        {
            var found = Search(root, name, ref inactive);
            if (found is not null) return found;
        }
        if (inactive is not null) throw new InvalidOperationException($"button '{name}' is not active");
        throw new InvalidOperationException($"there is no button object named '{name}'");
    }

    static Button? Search(SceneObject o, string name, ref Button? inactive)
    {
        if (o.Name == name && o.GetComponent<Button>() is { } button)
        {
            if (button.IsActiveAndEnabled) return button;
            inactive ??= button;
        }
        foreach (var child in o.Children)
        {
            var found = Search(child, name, ref inactive);
            if (found is not null) return found;
        }
        return null;
    }
}
