using System.Numerics;
using Blockhouse.Engine;

namespace Blockhouse.Game.Flow;

/// <summary>
/// A sky body (the sun or the moon): it stands on an ellipse 10 across and 17 up around a point 8 below the camera
/// that follows the camera at 0.8 of its sideways movement, at the clock's angle plus its own offset, and closes
/// half the remaining distance to that place every frame.
/// </summary>
public sealed class SunMoon : Behaviour
{
    public const float Pi = 3.1415927f;
    public const float HalfWidth = 10f;
    public const float HalfHeight = 17f;
    public const float Below = 8f;
    public const float Parallax = 0.8f;

    /// <summary>A gap this small on both axes is left alone.</summary>
    public const float Settled = 0.005f;

    public float plusDegress;
    public float degrees;
    public Vector3 newPos;
    public Vector3 diff;

    // The place on the ellipse, and the angle and camera position it was worked out for.
    private Vector3 target;
    private Vector3 targetFor = new(float.NaN);

    protected override void Update()
    {
        var cam = Scene.MainCamera;
        if (cam is null || cam.IsDestroyed)
        {
            return;
        }

        degrees = Controller.time / 24 * 360;
        var c = cam.GameObject.Position;
        var inputs = new Vector3(degrees + plusDegress, c.X, c.Y);
        if (inputs != targetFor)
        {
            // The clock is set, not run, and the camera mostly stands: the place is worked out when either changes.
            targetFor = inputs;
            target = Target(inputs.X, new Vector2(c.X, c.Y));
        }

        newPos = target;
        var p = GameObject.Position;
        diff = newPos - p;
        if (MathF.Abs(diff.X) > Settled || MathF.Abs(diff.Y) > Settled)
        {
            GameObject.Position = new Vector3(p.X + 0.5f * diff.X, p.Y + 0.5f * diff.Y, 0);
        }
    }

    /// <summary>The place on the ellipse at <paramref name="angleDegrees"/> (0 to the right, counter-clockwise) for a camera at <paramref name="camera"/>.</summary>
    public static Vector3 Target(float angleDegrees, Vector2 camera)
    {
        var (sin, cos) = MathF.SinCos(angleDegrees * Pi / 180);
        return new Vector3(Parallax * camera.X + HalfWidth * cos, camera.Y - Below + HalfHeight * sin, 0);
    }

    /// <summary>The offset of a body that stands at <paramref name="position"/> at the hour <paramref name="hour"/> for that camera.</summary>
    public static float OffsetAt(Vector2 position, Vector2 camera, float hour)
    {
        var cos = (position.X - Parallax * camera.X) / HalfWidth;
        var sin = (position.Y - (camera.Y - Below)) / HalfHeight;
        var angle = MathF.Atan2(sin, cos) * 180 / Pi - hour / 24 * 360;
        return ((angle % 360) + 360) % 360;
    }
}
