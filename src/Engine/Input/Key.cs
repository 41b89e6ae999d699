namespace Blockhouse.Engine;

/// <summary>Keyboard keys, then the gamepad's buttons. Names follow the usual .NET and Raylib key names, so scripts can say "Left" or "Escape".</summary>
public enum Key
{
    None = 0,
    Space, Escape, Enter, Tab, Backspace, Insert, Delete,
    Right, Left, Down, Up,
    PageUp, PageDown, Home, End,
    CapsLock, ScrollLock, NumLock, PrintScreen, Pause,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, LeftControl, LeftAlt, LeftSuper, RightShift, RightControl, RightAlt, RightSuper,
    Apostrophe, Comma, Minus, Period, Slash, Semicolon, Equal, LeftBracket, Backslash, RightBracket, Grave,
    Zero, One, Two, Three, Four, Five, Six, Seven, Eight, Nine,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Kp0, Kp1, Kp2, Kp3, Kp4, Kp5, Kp6, Kp7, Kp8, Kp9,
    KpDecimal, KpDivide, KpMultiply, KpSubtract, KpAdd, KpEnter, KpEqual,

    // Gamepad buttons, by their place on the pad (A is the bottom face button); the backend reports them as
    // held keys so that bindings and scripts treat both devices alike. The D-pad moves the stick instead.
    PadA, PadB, PadX, PadY, PadLeftShoulder, PadRightShoulder, PadLeftTrigger, PadRightTrigger,
    PadBack, PadStart, PadLeftStick, PadRightStick,
}

public static class KeyNames
{
    /// <summary>True for the gamepad's buttons, false for keyboard keys.</summary>
    public static bool IsGamepad(Key key) => key >= Key.PadA;

    /// <summary>Parses a key name, ignoring case; also accepts "LeftArrow"-style and single digits.</summary>
    public static bool TryParse(string name, out Key key)
    {
        // Enum.TryParse reads "5" as the number 5; digits are key names here.
        var digitsOnly = name.Length > 0 && name.All(char.IsAsciiDigit);
        if (!digitsOnly && Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key))
        {
            return true;
        }

        var n = name.ToLowerInvariant();
        key = n switch
        {
            "leftarrow" => Key.Left,
            "rightarrow" => Key.Right,
            "uparrow" => Key.Up,
            "downarrow" => Key.Down,
            "return" => Key.Enter,
            "esc" => Key.Escape,
            "shift" => Key.LeftShift,
            "ctrl" or "control" => Key.LeftControl,
            "alt" => Key.LeftAlt,
            "0" => Key.Zero,
            "1" => Key.One,
            "2" => Key.Two,
            "3" => Key.Three,
            "4" => Key.Four,
            "5" => Key.Five,
            "6" => Key.Six,
            "7" => Key.Seven,
            "8" => Key.Eight,
            "9" => Key.Nine,
            _ => Key.None,
        };
        return key != Key.None;
    }
}
