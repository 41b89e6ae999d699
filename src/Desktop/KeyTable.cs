/*
 * Translates the physical keyboard into the engine's own keys, so the rest of the game need not
 * know Raylib's key codes. The class holds only data: once a frame RaylibBackend.PollInput clears
 * the held keys, walks the whole table, asks Raylib whether the right-hand key of each pair is
 * down, and if so adds the left-hand key to the frame. Gamepad buttons are not here; they come
 * from GamepadTable.Buttons and are added later in the same poll, after the window's own shortcuts
 * have been filtered.
 */
using Blockhouse.Engine;
using Raylib_cs;

namespace Blockhouse.Desktop;

/// <summary>Our keys and the Raylib keys they are read from.</summary>
internal static class KeyTable
{
    /// <summary>
    /// A keyboard key missing from this list is never asked about, so a new engine key needs a row
    /// here before the game can see it pressed. With left Shift and A down, the walk adds
    /// Key.LeftShift and then Key.A, in table order. Left and right modifiers have separate rows,
    /// as do the digit row and the keypad: keypad 1 arrives as Kp1, not One, so code that accepts
    /// either must test both. The full-screen shortcuts, F11 and Alt+Enter, are recognised from the
    /// keys gathered here, so they depend on the F11, Enter and Alt rows.
    /// </summary>
    public static readonly (Key Key, KeyboardKey Raylib)[] Pairs =
    [
        (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
        (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Insert, KeyboardKey.Insert),
        (Key.Delete, KeyboardKey.Delete),
        (Key.Right, KeyboardKey.Right), (Key.Left, KeyboardKey.Left), (Key.Down, KeyboardKey.Down), (Key.Up, KeyboardKey.Up),
        (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        (Key.CapsLock, KeyboardKey.CapsLock), (Key.ScrollLock, KeyboardKey.ScrollLock), (Key.NumLock, KeyboardKey.NumLock),
        (Key.PrintScreen, KeyboardKey.PrintScreen), (Key.Pause, KeyboardKey.Pause),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4),
        (Key.F5, KeyboardKey.F5), (Key.F6, KeyboardKey.F6), (Key.F7, KeyboardKey.F7), (Key.F8, KeyboardKey.F8),
        (Key.F9, KeyboardKey.F9), (Key.F10, KeyboardKey.F10), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.LeftControl, KeyboardKey.LeftControl), (Key.LeftAlt, KeyboardKey.LeftAlt),
        (Key.LeftSuper, KeyboardKey.LeftSuper), (Key.RightShift, KeyboardKey.RightShift), (Key.RightControl, KeyboardKey.RightControl),
        (Key.RightAlt, KeyboardKey.RightAlt), (Key.RightSuper, KeyboardKey.RightSuper),
        (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.Comma, KeyboardKey.Comma), (Key.Minus, KeyboardKey.Minus),
        (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
        (Key.Equal, KeyboardKey.Equal), (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.Backslash, KeyboardKey.Backslash),
        (Key.RightBracket, KeyboardKey.RightBracket), (Key.Grave, KeyboardKey.Grave),
        (Key.Zero, KeyboardKey.Zero), (Key.One, KeyboardKey.One), (Key.Two, KeyboardKey.Two), (Key.Three, KeyboardKey.Three),
        (Key.Four, KeyboardKey.Four), (Key.Five, KeyboardKey.Five), (Key.Six, KeyboardKey.Six), (Key.Seven, KeyboardKey.Seven),
        (Key.Eight, KeyboardKey.Eight), (Key.Nine, KeyboardKey.Nine),
        (Key.A, KeyboardKey.A), (Key.B, KeyboardKey.B), (Key.C, KeyboardKey.C), (Key.D, KeyboardKey.D), (Key.E, KeyboardKey.E),
        (Key.F, KeyboardKey.F), (Key.G, KeyboardKey.G), (Key.H, KeyboardKey.H), (Key.I, KeyboardKey.I), (Key.J, KeyboardKey.J),
        (Key.K, KeyboardKey.K), (Key.L, KeyboardKey.L), (Key.M, KeyboardKey.M), (Key.N, KeyboardKey.N), (Key.O, KeyboardKey.O),
        (Key.P, KeyboardKey.P), (Key.Q, KeyboardKey.Q), (Key.R, KeyboardKey.R), (Key.S, KeyboardKey.S), (Key.T, KeyboardKey.T),
        (Key.U, KeyboardKey.U), (Key.V, KeyboardKey.V), (Key.W, KeyboardKey.W), (Key.X, KeyboardKey.X), (Key.Y, KeyboardKey.Y),
        (Key.Z, KeyboardKey.Z),
        (Key.Kp0, KeyboardKey.Kp0), (Key.Kp1, KeyboardKey.Kp1), (Key.Kp2, KeyboardKey.Kp2), (Key.Kp3, KeyboardKey.Kp3),
        (Key.Kp4, KeyboardKey.Kp4), (Key.Kp5, KeyboardKey.Kp5), (Key.Kp6, KeyboardKey.Kp6), (Key.Kp7, KeyboardKey.Kp7),
        (Key.Kp8, KeyboardKey.Kp8), (Key.Kp9, KeyboardKey.Kp9),
        (Key.KpDecimal, KeyboardKey.KpDecimal), (Key.KpDivide, KeyboardKey.KpDivide), (Key.KpMultiply, KeyboardKey.KpMultiply),
        (Key.KpSubtract, KeyboardKey.KpSubtract), (Key.KpAdd, KeyboardKey.KpAdd), (Key.KpEnter, KeyboardKey.KpEnter),
        (Key.KpEqual, KeyboardKey.KpEqual),
    ];
}
