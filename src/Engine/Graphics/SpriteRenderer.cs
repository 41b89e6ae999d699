namespace Blockhouse.Engine.Graphics;

/// <summary>Draws a sprite at its object's world transform, tinted, on a sorting layer.</summary>
public sealed class SpriteRenderer : Component
{
    private string sortingLayer = "Default";
    private bool registered;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Drawing on or off; the object itself stays.</summary>
    public bool Visible { get; set; } = true;

    public string SortingLayer
    {
        get => sortingLayer;
        set
        {
            sortingLayer = value;
            LayerIndex = SortingLayers.IndexOf(value);
        }
    }

    internal int LayerIndex { get; private set; } = SortingLayers.IndexOf("Default");

    public int SortingOrder { get; set; }

    /// <summary>Draw size in world units; when zero the sprite's own size is used.</summary>
    public System.Numerics.Vector2 Size { get; set; }

    internal override void ResetForClone() => registered = false;

    internal override void OnActivated()
    {
        if (!registered)
        {
            Scene.Sprites.Add(this);
            registered = true;
        }
    }

    internal override void OnDeactivated() => Unregister();

    internal override void OnRemoved() => Unregister();

    private void Unregister()
    {
        if (registered)
        {
            Scene.Sprites.Remove(this);
            registered = false;
        }
    }
}
