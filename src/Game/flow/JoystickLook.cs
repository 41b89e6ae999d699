using Blockhouse.Engine;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Game.Flow;

/// <summary>
/// How the on-screen joystick looks: half see-through while it can be used, invisible, letting touches pass,
/// after a catch or an ending. The stick is the roster's <c>joy</c>, its knob that object's child 0 (as the
/// engine's <see cref="Joystick"/> has it); a stand-in stick built the same way is treated alike.
/// </summary>
public static class JoystickLook
{
    /// <summary>As the stick is built, and as a new day gives it back after a catch.</summary>
    public static readonly Color Shown = new(1, 1, 1, 0.5f);
    public static readonly Color Hidden = new(1, 1, 1, 0);

    private const int KnobChild = 0;

    /// <summary>The stick and its knob take touches again, half see-through.</summary>
    public static void Show(GameObject? joy) => Set(joy, Shown, takesTouches: true);

    /// <summary>The stick stays in place but turns invisible and lets touches pass, its knob too.</summary>
    public static void Hide(GameObject? joy) => Set(joy, Hidden, takesTouches: false);

    private static void Set(GameObject? joy, Color colour, bool takesTouches)
    {
        foreach (var part in new[] { joy, joy?.GetChild(KnobChild) })
        {
            var image = part?.GetComponent<UiImage>();
            if (image is not null)
            {
                image.Color = colour;
                image.RaycastTarget = takesTouches;
            }
        }
    }
}
