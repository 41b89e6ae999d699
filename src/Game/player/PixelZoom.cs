using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;

namespace Blockhouse.Game.Player;

/// <summary>
/// On the main camera: on the desktop, keeps the view at a whole number of window pixels per art pixel, the whole
/// number nearest the design's view of <see cref="DesignHalfHeight"/> units above and below the centre (a tie takes
/// the wider view), so that every art pixel is drawn the same size and the art stays crisp at any window height.
/// A phone keeps the design's view as it is.
/// </summary>
public sealed class PixelZoom : Behaviour
{
    /// <summary>Half the view's height in world units, as the game was laid out for.</summary>
    public const float DesignHalfHeight = 7.2f;

    private Camera? cam;

    /// <summary>Window pixels per art pixel for a window <paramref name="height"/> pixels high: whole, at least 1.</summary>
    public static int ZoomFor(float height)
    {
        var ideal = height / (2 * DesignHalfHeight * PixelArt.DefaultPixelsPerUnit);
        return Math.Max(1, (int)MathF.Ceiling(ideal - 0.5f));
    }

    /// <summary>The camera's half height that shows art at <see cref="ZoomFor"/> in a window <paramref name="height"/> high.</summary>
    public static float HalfHeightFor(float height) => height / (2f * ZoomFor(height) * PixelArt.DefaultPixelsPerUnit);

    protected override void Awake()
    {
        cam = GameObject.GetComponent<Camera>();
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (cam is not null)
        {
            cam.OrthographicSize = Input.IsPhone ? DesignHalfHeight : HalfHeightFor(Runtime.ScreenSize.Y);
        }
    }
}
