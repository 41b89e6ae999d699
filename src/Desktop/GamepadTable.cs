using System.Numerics;
using Blockhouse.Engine;
using Raylib_cs;

namespace Blockhouse.Desktop;

/// <summary>
/// The gamepad: its buttons as our pad keys, its left stick and D-pad as one stick, and the button mappings
/// Linux needs. Raylib (through GLFW) reports a pad's buttons only when it has a mapping for that model; it
/// knows many, and these are added for the common pads under the kernel's own drivers, written by hand in
/// the SDL mapping format: "GUID,name,button:source,...,platform:Linux,". On Linux the GUID is the bus,
/// vendor, product and version, each a little-endian 16-bit number followed by 0000. The sources are the
/// driver's button (bN), axis (aN) and hat (hN.bit: 1 up, 2 right, 4 down, 8 left) numbers.
/// </summary>
internal static class GamepadTable
{
    public static readonly (Key Key, GamepadButton Raylib)[] Buttons =
    [
        (Key.PadA, GamepadButton.RightFaceDown), (Key.PadB, GamepadButton.RightFaceRight),
        (Key.PadX, GamepadButton.RightFaceLeft), (Key.PadY, GamepadButton.RightFaceUp),
        (Key.PadLeftShoulder, GamepadButton.LeftTrigger1), (Key.PadRightShoulder, GamepadButton.RightTrigger1),
        (Key.PadLeftTrigger, GamepadButton.LeftTrigger2), (Key.PadRightTrigger, GamepadButton.RightTrigger2),
        (Key.PadBack, GamepadButton.MiddleLeft), (Key.PadStart, GamepadButton.MiddleRight),
        (Key.PadLeftStick, GamepadButton.LeftThumb), (Key.PadRightStick, GamepadButton.RightThumb),
    ];

    /// <summary>The xpad driver's layout (Xbox 360 and Xbox One pads and the many pads that copy them).</summary>
    private const string XpadLayout =
        "a:b0,b:b1,x:b2,y:b3,leftshoulder:b4,rightshoulder:b5,back:b6,start:b7,guide:b8,leftstick:b9,rightstick:b10," +
        "leftx:a0,lefty:a1,lefttrigger:a2,rightx:a3,righty:a4,righttrigger:a5,dpup:h0.1,dpright:h0.2,dpdown:h0.4,dpleft:h0.8,";

    /// <summary>The Sony drivers' layout (hid-sony and hid-playstation): cross, circle, triangle, square.</summary>
    private const string SonyLayout =
        "a:b0,b:b1,y:b2,x:b3,leftshoulder:b4,rightshoulder:b5,back:b8,start:b9,guide:b10,leftstick:b11,rightstick:b12," +
        "leftx:a0,lefty:a1,lefttrigger:a2,rightx:a3,righty:a4,righttrigger:a5,dpup:h0.1,dpright:h0.2,dpdown:h0.4,dpleft:h0.8,";

    public static readonly (string Guid, string Name, string Layout)[] LinuxPads =
    [
        ("030000005e0400008e02000014010000", "Xbox 360 Controller", XpadLayout),
        ("030000005e0400008e02000010010000", "Xbox 360 Controller", XpadLayout),
        ("030000005e040000d102000001010000", "Xbox One Controller", XpadLayout),
        ("030000005e040000dd02000003020000", "Xbox One Controller", XpadLayout),
        ("030000005e040000ea02000001030000", "Xbox One S Controller", XpadLayout),
        ("030000006d0400001dc2000014400000", "Logitech Gamepad F310", XpadLayout),
        ("030000004c050000c405000011810000", "PS4 Controller", SonyLayout),
        ("030000004c050000cc09000011810000", "PS4 Controller", SonyLayout),
        ("030000004c050000e60c000011810000", "PS5 Controller", SonyLayout),
    ];

    /// <summary>The mappings as one text, a line per pad, for <c>SetGamepadMappings</c>.</summary>
    public static string LinuxMappings() =>
        string.Join("\n", LinuxPads.Select(p => $"{p.Guid},{p.Name},{p.Layout}platform:Linux,"));

    /// <summary>The first pad Raylib reports, or −1.</summary>
    public static int FirstAvailable()
    {
        for (var i = 0; i < 4; i++)
        {
            if (Raylib.IsGamepadAvailable(i))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The left stick with the D-pad added, x right and y up, each clamped to −1..1.</summary>
    public static Vector2 ReadStick(int pad)
    {
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        stick.X += (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight) ? 1 : 0) - (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft) ? 1 : 0);
        stick.Y += (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp) ? 1 : 0) - (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown) ? 1 : 0);
        return Vector2.Clamp(stick, -Vector2.One, Vector2.One);
    }

    /// <summary>The right stick, x right and y up.</summary>
    public static Vector2 ReadRightStick(int pad) =>
        new(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
}
