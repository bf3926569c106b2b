/*
 * Translates raylib key codes to the engine's keys through one array indexed by raylib code. The
 * array is filled once, when the type is initialised, and ToEngine only reads it afterwards.
 * Several raylib codes may share an engine key, as the two Enter keys do, so the table cannot be
 * turned round to find a single raylib code.
 */
using Raylib_cs;

namespace BeatRider.Engine.Desktop;

/// <summary>Raylib's key codes to the engine's keys; keys the engine does not know map to <see cref="Key.None"/>.</summary>
static class RaylibKeyMap
{
    static readonly Key[] toEngine = BuildToEngine();

    public static Key ToEngine(int raylibCode) =>
        raylibCode >= 0 && raylibCode < toEngine.Length ? toEngine[raylibCode] : Key.None;

    static Key[] BuildToEngine()
    {
        // Slots that nothing writes keep default(Key), so an unlisted code reads as Key.None only
        // while that is the enum's zero value. The + 1 makes KeyboardMenu itself a valid index.
        var map = new Key[(int)KeyboardKey.KeyboardMenu + 1];
        // Copies by offset, so both enums must keep A to Z in one unbroken run: Key.C is 2 past
        // Key.A and fills the slot 2 past KeyboardKey.A.
        for (var key = Key.A; key <= Key.Z; key++) map[(int)KeyboardKey.A + (key - Key.A)] = key;
        for (var key = Key.Digit0; key <= Key.Digit9; key++)
        {
            map[(int)KeyboardKey.Zero + (key - Key.Digit0)] = key;
            // The keypad digit gives the same engine key as the digit row.
            map[(int)KeyboardKey.Kp0 + (key - Key.Digit0)] = key;
        }
        for (var key = Key.F1; key <= Key.F12; key++) map[(int)KeyboardKey.F1 + (key - Key.F1)] = key;
        (KeyboardKey Raylib, Key Engine)[] named =
        [
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Home, Key.Home),
            (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.KpSubtract, Key.Minus), (KeyboardKey.Equal, Key.Equals),
            (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period), (KeyboardKey.KpDecimal, Key.Period),
            (KeyboardKey.Slash, Key.Slash), (KeyboardKey.KpDivide, Key.Slash), (KeyboardKey.Semicolon, Key.Semicolon),
            (KeyboardKey.Apostrophe, Key.Apostrophe), (KeyboardKey.LeftBracket, Key.LeftBracket),
            (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Grave, Key.Grave),
        ];
        foreach (var (raylib, engine) in named) map[(int)raylib] = engine;
        return map;
    }
}
