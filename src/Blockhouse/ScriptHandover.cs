using System.Numerics;
using Blockhouse.Engine;

namespace Blockhouse;

/// <summary>
/// The moment a windowed script ends and the window's own input takes over. The window's pointer stood wherever
/// it was all along, not where the script moved it; taken over at once, it would drop what the script pointed at
/// (a recipe's or a slot's name, in the screenshot that follows). So the script's last pointer stands until the
/// player acts at the window: moves its pointer, presses a button or a key, or touches it.
/// </summary>
internal sealed class ScriptHandover
{
    private Vector2? windowPointerAtEnd;
    private bool handedOver;

    /// <summary>Gives <paramref name="device"/>, just read from the window, the script's pointer until the player's first act.</summary>
    public void Apply(InputFrame device, InputFrame scripted)
    {
        if (handedOver)
        {
            return;
        }

        windowPointerAtEnd ??= device.MousePosition;
        if (device.MousePosition != windowPointerAtEnd || device.MouseHeld || device.HeldKeys.Count > 0 || device.Touches.Count > 0)
        {
            handedOver = true;
            return;
        }

        device.MousePosition = scripted.MousePosition;
    }
}
