using System.Numerics;

namespace Blockhouse.Engine.Graphics;

/// <summary>
/// An orthographic camera at its object's position. <see cref="OrthographicSize"/> is half the view height
/// in world units; the width follows the window's aspect.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 7.2f;

    public Color Background { get; set; } = new(0.45f, 0.7f, 0.95f);

    internal override void OnActivated()
    {
        if (GameObject.Tag == "MainCamera")
        {
            Scene.MainCamera = this;
        }
    }

    internal override void OnDeactivated()
    {
        if (Scene.MainCamera == this)
        {
            Scene.MainCamera = null;
        }
    }

    internal override void OnRemoved() => OnDeactivated();

    internal override void OnLeavingScene() => OnDeactivated();

    internal override void OnJoinedScene() => OnActivated();

    private Vector2 ScreenSize => Runtime.ScreenSize;

    /// <summary>World units per window pixel.</summary>
    public float UnitsPerPixel => OrthographicSize * 2f / ScreenSize.Y;

    /// <summary>A window point (pixels, origin top left) as a world point.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var size = ScreenSize;
        var upp = UnitsPerPixel;
        var p = GameObject.Position;
        return new Vector2(p.X + (screen.X - size.X / 2f) * upp, p.Y - (screen.Y - size.Y / 2f) * upp);
    }

    /// <summary>A world point as a window point (pixels, origin top left).</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var size = ScreenSize;
        var upp = UnitsPerPixel;
        var p = GameObject.Position;
        return new Vector2((world.X - p.X) / upp + size.X / 2f, size.Y / 2f - (world.Y - p.Y) / upp);
    }

    /// <summary>The world rectangle in view: min and max corners.</summary>
    public (Vector2 Min, Vector2 Max) ViewBounds()
    {
        var size = ScreenSize;
        var halfH = OrthographicSize;
        var halfW = halfH * size.X / size.Y;
        var p = GameObject.Position;
        return (new Vector2(p.X - halfW, p.Y - halfH), new Vector2(p.X + halfW, p.Y + halfH));
    }
}
