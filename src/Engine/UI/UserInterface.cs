using System.Numerics;

namespace BeatRider.Engine;

/// <summary>
/// The runtime's UI service. Each frame, before the per-frame steps, it lays out the canvases,
/// finds what is under the pointer and dispatches: hover, press and click (press and release
/// over the same interactable button), slider and scroll drags, the mouse wheel, text input
/// focus and typing, and keyboard navigation. Under the pointer means the topmost hit area:
/// canvases by sort order, then later in the hierarchy on top; hit areas are raycast-target
/// graphics and the rectangles of buttons, sliders, text inputs and scroll views, of active
/// objects only, cut by the scroll views they are in.
/// <para>
/// Keyboard: Tab and Shift+Tab move the selection through the interactable active buttons and
/// sliders in hierarchy order (starting one if there is none); the arrow keys move an existing
/// selection to the nearest one in that direction but never start one, since the game steers
/// with them (Left and Right change a selected slider instead); Enter or Space click the
/// selected button, once it has been on screen for <see cref="KeyGuardSeconds"/> of real time,
/// and a gamepad's D-pad or stick directions and its A button do the same as the arrows and Enter,
/// so a key still being mashed from the screen before cannot take it. Nothing is selected
/// unless navigation or <see cref="Button.Select"/> chose it; a press anywhere off the selected
/// control, and the control going inactive or non-interactable, clear it, so that a stray
/// selection cannot take the game's Space. While a text input is focused, the keys go to it only.
/// Controls off the window are never navigated to. A scroll view on screen that takes the keys
/// (<see cref="ScrollView.TakesKeys"/>) scrolls by Up and Down where no control lies that way,
/// and by PageUp, PageDown and the shoulders.
/// </para>
/// <para>
/// One highlight at a time: the pointer's hover shows only while the pointer is in use (moved or
/// pressed since the keys or the pad last navigated), so a pointer resting where the window
/// opened marks nothing; and a pointer moved onto a control takes an existing selection with it.
/// </para>
/// <para>
/// Modal panels (<see cref="ModalPanel"/>): while one is active, only the controls under the
/// latest one take the pointer and the keys; a selection elsewhere is dropped.
/// </para>
/// </summary>
public sealed class UserInterface
{
    public static readonly Vector2 DefaultWindowSize = new(1280, 720);

    /// <summary>Pointer travel, in window pixels, after which a press inside a scroll view becomes a scroll drag.</summary>
    const float DragThreshold = 8;

    readonly Runtime runtime;
    readonly List<Canvas> canvases = new();
    readonly List<UINode> nodes = new();
    readonly List<Component> navigable = new();
    readonly List<ModalPanel> modals = new();
    long canvasArrivals;
    double modalChangedAt = double.NegativeInfinity;

    Button? pressedButton;
    Slider? draggedSlider;
    ScrollView? pressedScrollView;
    ScrollView? keyScrollView; // the first on screen that takes the keys, found as the tree is walked
    bool scrolling;
    bool pointerInUse;
    Vector2 pressStart, lastPointer;

    internal UserInterface(Runtime runtime) => this.runtime = runtime;

    /// <summary>The window's size in pixels; the host sets it every frame.</summary>
    public Vector2 WindowSize { get; set; } = DefaultWindowSize;

    /// <summary>
    /// Texts are drawn up to this many times their size (players who want larger text), each as
    /// large as its rectangle still holds it, never smaller than its own size.
    /// </summary>
    public float TextScale { get; set; } = 1;

    /// <summary>Real seconds a button must have been on screen before Enter or Space may click it.</summary>
    public const double KeyGuardSeconds = 0.3;

    /// <summary>Slider steps per full range for Left and Right.</summary>
    const int SliderKeySteps = 10;

    /// <summary>The button or slider keyboard navigation has chosen; Enter and Space click a button.</summary>
    public Component? Selected { get; private set; }

    /// <summary>A modal panel is open: only its controls take the pointer and the keys, and the game should not read them.</summary>
    public bool HasModal => modals.Count > 0;

    /// <summary>The modal panel in charge, the one opened last; null when none is open.</summary>
    public ModalPanel? TopModal => modals.Count > 0 ? modals[^1] : null;

    /// <summary>Whether the object's controls are cut off by an open modal panel it is not inside.</summary>
    public bool IsBlocked(SceneObject o)
    {
        if (TopModal is not { } modal) return false;
        for (var p = o; p is not null; p = p.Parent)
            if (p == modal.Owner) return false;
        return true;
    }

    /// <summary>The control (button, slider, text input) under the pointer at the last UI step.</summary>
    public Component? Hovered { get; private set; }

    /// <summary>The text input that receives typing.</summary>
    public TextInput? Focused { get; private set; }

    /// <summary>Whether the pointer was over a hit area of some canvas at the last UI step.</summary>
    public bool IsPointerOverUI { get; private set; }

    public void ClearSelection() => Selected = null;

    /// <summary>
    /// Lays the canvases out and fills <paramref name="into"/> (cleared first) with what to draw,
    /// in drawing order: visible graphics of active objects, cut to their clip rectangles.
    /// </summary>
    public void CollectDrawList(List<UIElementDraw> into)
    {
        into.Clear();
        Rebuild();
        foreach (var node in nodes)
        {
            if (node.Parts.Graphic is not { Enabled: true } graphic || !HasInk(graphic)) continue;
            var rect = graphic is UIImage { PreserveAspect: true, Sprite: { } sprite } ? Fit(node.Bounds, sprite) : node.Bounds;
            if (rect.Intersect(node.Clip).IsEmpty) continue;
            into.Add(new UIElementDraw(graphic, node.Canvas, rect, node.Clip, node.Scale));
        }
    }

    /// <summary>
    /// Lays out every canvas now. The UI does this each frame before hit-testing and again for
    /// drawing; call it to read rectangles right after changing a layout group's children.
    /// </summary>
    public void Layout() => Rebuild();

    /// <summary>The topmost hit area at a point in window pixels.</summary>
    public UIRect? ElementAt(Vector2 windowPixels)
    {
        Rebuild();
        int top = TopAt(windowPixels);
        return top < 0 ? null : nodes[top].Rect;
    }

    /// <summary>The control a press at a point in window pixels would reach; null when there is none or something covers it.</summary>
    public Component? ControlAt(Vector2 windowPixels)
    {
        Rebuild();
        int top = TopAt(windowPixels);
        return top < 0 ? null : nodes[top].Control;
    }

    // ---- registration and state kept by the widgets ----

    internal void AddCanvas(Canvas canvas)
    {
        if (canvas.Arrival >= 0) return;
        canvas.Arrival = canvasArrivals++;
        canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        if (canvas.Arrival < 0) return;
        canvas.Arrival = -1;
        canvases.Remove(canvas);
    }

    internal void Select(Component control)
    {
        if (!IsBlocked(control.Owner)) Selected = control;
    }

    internal void OpenModal(ModalPanel modal)
    {
        if (modals.Contains(modal)) return;
        modals.Add(modal);
        ModalChanged();
    }

    internal void CloseModal(ModalPanel modal)
    {
        if (modals.Remove(modal)) ModalChanged();
    }

    void ModalChanged()
    {
        modalChangedAt = runtime.Time.UnscaledTimeAsDouble;
        if (Selected is { } s && IsBlocked(s.Owner)) Selected = null;
        if (pressedButton is { } b && IsBlocked(b.Owner)) ReleasePressed();
        Hovered = null;
    }

    internal void Focus(TextInput? input) => Focused = input;

    /// <summary>A button went inactive or non-interactable: it keeps no selection, press or hover.</summary>
    internal void Forget(Button button)
    {
        if (Selected == button) Selected = null;
        if (pressedButton == button) ReleasePressed();
        if (Hovered == button) Hovered = null;
    }

    /// <summary>The held button lets go without a click: a control held down (a strike) is never left stuck.</summary>
    void ReleasePressed()
    {
        var released = pressedButton;
        pressedButton = null;
        released?.Release();
    }

    // ---- the frame step ----

    internal void Update()
    {
        DropStale();
        Rebuild();
        var input = runtime.Input;
        var pointer = input.PointerPosition;
        int top = TopAt(pointer);
        IsPointerOverUI = top >= 0;
        Hovered = top < 0 ? null : nodes[top].Control;
        var scrollView = top < 0 ? null : nodes[top].ScrollView;
        if (input.PointerMoved || input.GetMouseButtonDown(MouseButton.Left)) pointerInUse = true;
        if (input.PointerMoved && Selected is not null && Hovered is { } hovered && hovered != Selected && IsInteractable(hovered) && !IsBlocked(hovered.Owner))
            Selected = hovered;

        if (input.GetMouseButtonDown(MouseButton.Left)) PointerDown(pointer, scrollView);
        if (input.GetMouseButton(MouseButton.Left)) PointerHeld(pointer);
        if (input.GetMouseButtonUp(MouseButton.Left)) PointerUp();
        if (input.ScrollDelta != 0 && scrollView is not null) scrollView.Wheel(input.ScrollDelta);

        if (Focused is { } focused) focused.HandleKeys(input);
        else Navigate(input);

        ShowButtonStates();
    }

    void DropStale()
    {
        if (Selected is { } s && !(IsInteractable(s) && s.IsActiveAndEnabled && !IsBlocked(s.Owner))) Selected = null;
        if (Focused is { } f && !f.IsActiveAndEnabled) Focused = null;
        if (pressedButton is { } b && !(b.Interactable && b.IsActiveAndEnabled)) ReleasePressed();
        if (draggedSlider is { } d && !(d.Interactable && d.IsActiveAndEnabled)) draggedSlider = null;
        if (pressedScrollView is { } v && !v.IsActiveAndEnabled) pressedScrollView = null;
    }

    void PointerDown(Vector2 pointer, ScrollView? scrollView)
    {
        pressStart = lastPointer = pointer;
        scrolling = false;
        var control = Hovered;
        if (Selected is not null && control != Selected) Selected = null;
        Focused = control as TextInput;
        pressedButton = control is Button { Interactable: true } button ? button : null;
        pressedButton?.Press();
        draggedSlider = control is Slider { Interactable: true } slider ? slider : null;
        pressedScrollView = draggedSlider is null ? scrollView : null;
        if (draggedSlider is not null) PointerHeld(pointer);
    }

    void PointerHeld(Vector2 pointer)
    {
        if (draggedSlider is { } slider && slider.GetComponent<UIRect>()?.Canvas is { } canvas)
            slider.SetFromPointer(canvas.ScreenToCanvas(pointer));
        else if (pressedScrollView is { } view && view.GetComponent<UIRect>()?.Canvas is { } viewCanvas)
        {
            if (!scrolling && Vector2.Distance(pointer, pressStart) > DragThreshold)
            {
                scrolling = true;
                pressedButton = null; // a drag that scrolls is no click
                lastPointer = pressStart;
            }
            if (scrolling)
            {
                var moved = (pointer - lastPointer) / viewCanvas.Scale;
                view.Drag(new Vector2(moved.X, -moved.Y));
            }
        }
        lastPointer = pointer;
    }

    void PointerUp()
    {
        var released = pressedButton;
        pressedButton = null;
        draggedSlider = null;
        pressedScrollView = null;
        bool wasScrolling = scrolling;
        scrolling = false;
        if (released is null) return;
        released.Release();
        if (!wasScrolling && Hovered == released && HasBeenSeen(released, 0)) released.Click();
    }

    void Navigate(Input input)
    {
        // Keys that navigate or click are taken from the game for this frame: the rider steers
        // with the arrows and strikes with Space.
        if (input.GetKeyDown(Key.Tab))
        {
            StepSelection(backwards: input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
            pointerInUse = false;
        }
        else if (keyScrollView is { } pageView && PageKeys(input) is var pages && pages != 0)
        {
            pointerInUse = false;
            pageView.Page(pages);
        }
        else if (Selected is not null || keyScrollView is not null)
        {
            foreach (var (binding, direction) in Arrows)
                if (input.GetDown(binding))
                {
                    pointerInUse = false;
                    if (Selected is Slider slider && direction.Y == 0) StepSlider(slider, direction.X);
                    else if (Selected is not null && direction.Y != 0 && ReadingOrderMenu(Selected) is { } menu) StepInReadingOrder(menu, forwards: direction.Y > 0);
                    else if (!(Selected is not null && MoveSelection(direction)) && direction.Y != 0) keyScrollView?.ScrollBy(direction.Y * keyScrollView.WheelStep);
                    input.Consume(binding);
                    break;
                }
        }
        if (Selected is Button selected && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.Pads.WentDown(PadButton.A)))
        {
            input.Consume(Key.Enter);
            input.Consume(Key.Space);
            input.Consume(PadButton.A);
            pointerInUse = false;
            if (HasBeenSeen(selected, KeyGuardSeconds)) selected.Click();
        }
    }

    /// <summary>On screen long enough to be seen: since it appeared, and since a modal panel opened or closed over it.</summary>
    bool HasBeenSeen(Button button, double leastSeconds)
    {
        double since = Math.Max(button.ShownAt, modalChangedAt);
        return runtime.Time.UnscaledTimeAsDouble - since >= Math.Max(leastSeconds, button.GuardSeconds) - 1e-9;
    }

    static void StepSlider(Slider slider, float direction)
    {
        float step = (slider.MaxValue - slider.MinValue) / SliderKeySteps;
        if (slider.WholeNumbers) step = MathF.Max(1, MathF.Round(step));
        slider.Value += direction * step;
    }

    static bool IsInteractable(Component c) => c switch
    {
        Button b => b.Interactable,
        Slider s => s.Interactable,
        _ => false,
    };

    static readonly (InputBinding, Vector2)[] Arrows =
    [
        (Key.Up, new Vector2(0, -1)), (Key.Down, new Vector2(0, 1)), (Key.Left, new Vector2(-1, 0)), (Key.Right, new Vector2(1, 0)),
        (PadButton.Up, new Vector2(0, -1)), (PadButton.Down, new Vector2(0, 1)), (PadButton.Left, new Vector2(-1, 0)), (PadButton.Right, new Vector2(1, 0)),
        (PadButton.StickUp, new Vector2(0, -1)), (PadButton.StickDown, new Vector2(0, 1)), (PadButton.StickLeft, new Vector2(-1, 0)), (PadButton.StickRight, new Vector2(1, 0)),
    ];

    void StepSelection(bool backwards)
    {
        CollectNavigable();
        int n = navigable.Count;
        if (n == 0) return;
        int i = Selected is null ? -1 : navigable.IndexOf(Selected);
        int next = i < 0 ? (backwards ? n - 1 : 0) : (i + (backwards ? n - 1 : 1)) % n;
        Selected = navigable[next];
    }

    static SceneObject? ReadingOrderMenu(Component control)
    {
        for (var o = control.Owner; o is not null; o = o.Parent)
            if (o.GetComponent<ReadingOrderNavigation>() is { Enabled: true }) return o;
        return null;
    }

    /// <summary>The next (or previous) control of the menu in reading order: by rows top to bottom, then left to right.</summary>
    void StepInReadingOrder(SceneObject menu, bool forwards)
    {
        CollectNavigable();
        navigable.RemoveAll(c => !IsInside(c.Owner, menu));
        // Centres within a few pixels of height share a row.
        navigable.Sort((a, b) =>
        {
            Vector2 pa = ScreenCentre(a), pb = ScreenCentre(b);
            return MathF.Abs(pa.Y - pb.Y) > RowTolerancePixels ? pa.Y.CompareTo(pb.Y) : pa.X.CompareTo(pb.X);
        });
        int i = navigable.IndexOf(Selected!);
        int next = forwards ? i + 1 : i - 1;
        if (i >= 0 && next >= 0 && next < navigable.Count) Selected = navigable[next];
    }

    const float RowTolerancePixels = 4;

    static bool IsInside(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>
    /// Picks the button nearest in the direction (window pixels, y down), favouring those straight
    /// ahead: first among those within 60 degrees of it, so that Right does not climb to a nearer
    /// button well above; only when there is none there, among all on that side. False when no
    /// button lies that way.
    /// </summary>
    bool MoveSelection(Vector2 direction)
    {
        CollectNavigable();
        var from = ScreenCentre(Selected!);
        var best = Nearest(from, direction, withinCone: true) ?? Nearest(from, direction, withinCone: false);
        if (best is not null) Selected = best;
        return best is not null;
    }

    static readonly (InputBinding Binding, int Pages)[] PageBindings =
        [(Key.PageUp, -1), (Key.PageDown, 1), (PadButton.LeftShoulder, -1), (PadButton.RightShoulder, 1)];

    /// <summary>Pages asked for this frame by the page keys or the shoulders (taking the press); 0 for none.</summary>
    static int PageKeys(Input input)
    {
        foreach (var (binding, pages) in PageBindings)
            if (input.GetDown(binding))
            {
                input.Consume(binding);
                return pages;
            }
        return 0;
    }

    /// <summary>tan 60 degrees: how far aside a button may lie for each pixel ahead and still be straight ahead.</summary>
    const float ConeSlope = 1.732f;

    Component? Nearest(Vector2 from, Vector2 direction, bool withinCone)
    {
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (var candidate in navigable)
        {
            if (candidate == Selected) continue;
            var offset = ScreenCentre(candidate) - from;
            float ahead = Vector2.Dot(offset, direction);
            if (ahead <= 0) continue;
            float aside = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            if (withinCone && aside > ahead * ConeSlope) continue;
            float score = ahead + 2 * aside;
            if (score < bestScore) { bestScore = score; best = candidate; }
        }
        return best;
    }

    void CollectNavigable()
    {
        navigable.Clear();
        foreach (var node in nodes)
        {
            // Off the window (a page swiped aside) is out of reach: the arrows would pick what nobody sees.
            if (node.Blocked || node.Bounds.Intersect(node.Canvas.RootFrame.Bounds).IsEmpty) continue;
            if (node.Parts.Button is { Enabled: true, Interactable: true } button) navigable.Add(button);
            else if (node.Parts.Slider is { Enabled: true, Interactable: true } slider) navigable.Add(slider);
        }
    }

    static Vector2 ScreenCentre(Component control)
    {
        var rect = control.GetComponent<UIRect>();
        return rect?.Canvas is { } canvas ? canvas.CanvasToScreen(rect.CanvasRect.Center) : Vector2.Zero;
    }

    void ShowButtonStates()
    {
        foreach (var node in nodes)
        {
            if (node.Parts.Button is not { } button || !button.IsActiveAndEnabled) continue;
            var state = !button.Interactable ? ButtonState.Disabled
                : button == pressedButton && button == Hovered ? ButtonState.Pressed
                : button == Selected ? ButtonState.Selected
                : button == Hovered && pointerInUse ? ButtonState.Highlighted
                : ButtonState.Normal;
            button.ShowState(state);
        }
    }

    // ---- the walk: layout, rectangles, clips and hit areas of every active UI object ----

    void Rebuild()
    {
        nodes.Clear();
        keyScrollView = null;
        SortCanvases();
        foreach (var canvas in canvases)
        {
            if (!canvas.Enabled) continue;
            var frame = canvas.RootFrame;
            var owner = canvas.Owner;
            if (owner.GetComponent<UIRect>() is { } rect) AddNode(rect, canvas, frame, frame.Bounds, null, null);
            else VisitChildren(owner, canvas, frame, frame.Bounds, null, null);
        }
    }

    void Visit(SceneObject o, Canvas canvas, in UIFrame parentFrame, Rect clip, Component? control, ScrollView? scrollView)
    {
        if (o.GetComponent<UIRect>() is { } rect)
        {
            if (rect.Parts.Canvas is null) AddNode(rect, canvas, parentFrame.Child(rect), clip, control, scrollView);
        }
        else if (o.GetComponent<Canvas>() is null)
        {
            VisitChildren(o, canvas, parentFrame, clip, control, scrollView);
        }
        // An object with a canvas of its own is the root of another UI tree, drawn in its own turn.
    }

    void AddNode(UIRect rect, Canvas canvas, in UIFrame frame, Rect clip, Component? control, ScrollView? scrollView)
    {
        var parts = rect.Parts;
        if (parts.LayoutGroup is { Enabled: true } layout) layout.Arrange(frame.Local.Size);
        var bounds = frame.Bounds;
        var ownControl = parts.Widget;
        control = ownControl ?? control;
        var ownScrollView = parts.ScrollView is { Enabled: true } v ? v : null;
        if (ownScrollView is not null)
        {
            ownScrollView.KeepInRange();
            scrollView = ownScrollView;
        }
        bool hitArea = ownControl is not null || ownScrollView is not null || parts.Graphic is { Enabled: true, RaycastTarget: true };
        bool blocked = TopModal is not null && IsBlocked(rect.Owner);
        // A page swiped off the window keeps its list: only one in sight takes the keys.
        if (ownScrollView is { TakesKeys: true } && !blocked && keyScrollView is null && !clip.Intersect(bounds).IsEmpty) keyScrollView = ownScrollView;
        nodes.Add(new UINode(rect, parts, canvas, bounds, clip, frame.Scale, hitArea && !blocked, control, scrollView, blocked));
        VisitChildren(rect.Owner, canvas, frame, ownScrollView is null ? clip : clip.Intersect(bounds), control, scrollView);
    }

    void VisitChildren(SceneObject o, Canvas canvas, in UIFrame frame, Rect clip, Component? control, ScrollView? scrollView)
    {
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveInHierarchy) Visit(children[i], canvas, frame, clip, control, scrollView);
    }

    int TopAt(Vector2 windowPixels)
    {
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var node = nodes[i];
            if (!node.HitArea) continue;
            var p = node.Canvas.ScreenToCanvas(windowPixels);
            if (node.Bounds.Contains(p) && node.Clip.Contains(p)) return i;
        }
        return -1;
    }

    /// <summary>Stable insertion sort by sort order: a handful of canvases, and no allocation.</summary>
    void SortCanvases()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }

        static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.Arrival < b.Arrival;
    }

    static bool HasInk(UIGraphic graphic) => graphic.Color.A > 0 && graphic is not UIText { Text.Length: 0 };

    static Rect Fit(Rect box, Sprite sprite)
    {
        if (box.IsEmpty) return box;
        float aspect = (float)sprite.Rect.W / sprite.Rect.H;
        var size = box.Width / box.Height > aspect ? new Vector2(box.Height * aspect, box.Height) : new Vector2(box.Width, box.Width / aspect);
        return new Rect(box.Center - size * 0.5f, size);
    }

    readonly record struct UINode(
        UIRect Rect, UIParts Parts, Canvas Canvas, Rect Bounds, Rect Clip, Vector2 Scale,
        bool HitArea, Component? Control, ScrollView? ScrollView, bool Blocked);
}
