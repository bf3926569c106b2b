/*
 * Turns raylib's window state into engine input events, appended to the caller's buffer once per
 * poll. Key events come from two sources: the codes remembered as held are checked for releases,
 * then the press queue is drained and updates that list. Both steps share the list, so their order
 * matters. The pointer is reported only when it differs from the last position seen.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>
/// Keyboard, mouse, typed text and gamepads from the window. Key presses come from raylib's
/// queue, so a key that goes down and up between two frames is still reported (down, then up);
/// gamepads are polled, each change timed by the poll that saw it.
/// </summary>
sealed class RaylibInputSource : IInputSource
{
    static readonly (Raylib_cs.MouseButton Raylib, MouseButton Engine)[] Buttons =
        [(Raylib_cs.MouseButton.Left, MouseButton.Left), (Raylib_cs.MouseButton.Right, MouseButton.Right), (Raylib_cs.MouseButton.Middle, MouseButton.Middle)];

    /// <summary>
    /// Raylib key codes whose press was reported and whose release was not seen yet; several codes
    /// may map to one engine key.
    /// </summary>
    readonly List<int> heldCodes = new(16);
    readonly PolledPads pads = new(new RaylibPadDevice());
    /// <summary>
    /// NaN equals nothing, so the first poll reports a position even if the mouse has not moved.
    /// </summary>
    Vector2 lastPointer = new(float.NaN);

    public void Poll(InputEvents into, double realTime)
    {
        // Releases go first: a held key let go, tapped and let go again then gives up, down, up.
        ReadReleases(into);
        ReadPresses(into);
        ReadText(into.TypedText);
        ReadMouse(into);
        pads.Poll(into, realTime);
        if (Raylib.IsFileDropped()) ReadDroppedFiles(into.DroppedFiles);
    }

    static unsafe void ReadDroppedFiles(List<string> into)
    {
        var list = Raylib.LoadDroppedFiles();
        try
        {
            // Each path is copied into a managed string before the native list is unloaded; null
            // or empty ones are skipped.
            for (uint i = 0; i < list.Count; i++)
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)list.Paths[i]) is { Length: > 0 } path) into.Add(path);
        }
        finally { Raylib.UnloadDroppedFiles(list); }
    }

    void ReadReleases(InputEvents into)
    {
        // Backwards, so that RemoveAt shifts only entries already visited.
        for (int i = heldCodes.Count - 1; i >= 0; i--)
        {
            int code = heldCodes[i];
            if (Raylib.IsKeyDown((KeyboardKey)code)) continue;
            heldCodes.RemoveAt(i);
            var key = RaylibKeyMap.ToEngine(code);
            // The code is already off the list here, so only others count. If two codes for one
            // key are let go together, the first finds the second still listed and the second
            // reports the single release.
            if (!IsHeldThroughAnotherCode(key)) into.Keys.Add((key, false));
        }
    }

    void ReadPresses(InputEvents into)
    {
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var key = RaylibKeyMap.ToEngine(code);
            if (key == Key.None) continue;
            bool wasHeld = heldCodes.Contains(code);
            if (wasHeld) into.Keys.Add((key, false)); // released and pressed again since the last frame
            into.Keys.Add((key, true));
            // The key is already up again, so no later poll would find it in the held list; its
            // release is reported now.
            if (!Raylib.IsKeyDown((KeyboardKey)code))
            {
                if (wasHeld) heldCodes.Remove(code);
                into.Keys.Add((key, false));
            }
            else if (!wasHeld) heldCodes.Add(code);
        }
    }

    bool IsHeldThroughAnotherCode(Key key)
    {
        foreach (int code in heldCodes)
            if (RaylibKeyMap.ToEngine(code) == key) return true;
        return false;
    }

    static void ReadText(StringBuilder into)
    {
        // A code point above U+FFFF takes two UTF-16 units, the most one can need.
        Span<char> utf16 = stackalloc char[2];
        int codepoint;
        while ((codepoint = Raylib.GetCharPressed()) != 0)
        {
            if (!Rune.TryCreate(codepoint, out var rune) || Rune.IsControl(rune)) continue;
            into.Append(utf16[..rune.EncodeToUtf16(utf16)]);
        }
    }

    void ReadMouse(InputEvents into)
    {
        var pointer = Raylib.GetMousePosition();
        if (pointer != lastPointer)
        {
            into.PointerPosition = pointer;
            // True only for the first position, while the previous one is still NaN.
            into.PointerAtRest = float.IsNaN(lastPointer.X);
            lastPointer = pointer;
        }
        foreach (var (raylib, engine) in Buttons)
        {
            if (Raylib.IsMouseButtonPressed(raylib)) into.MouseButtons.Add((engine, true));
            if (Raylib.IsMouseButtonReleased(raylib)) into.MouseButtons.Add((engine, false));
        }
        into.ScrollDelta += Raylib.GetMouseWheelMove();
    }
}
