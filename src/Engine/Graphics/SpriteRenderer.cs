namespace Blockhouse.Engine.Graphics;

/// <summary>Draws a sprite at its object's world transform, tinted, on a sorting layer.</summary>
public sealed class SpriteRenderer : Component
{
    private string sortingLayer = SortingLayers.DefaultName;
    private bool registered;
    private Sprite? sprite;
    private System.Numerics.Vector2 size;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (sprite != value)
            {
                sprite = value;
                SizeChanged();
            }
        }
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Drawing on or off; the object itself stays.</summary>
    public bool Visible { get; set; } = true;

    public string SortingLayer
    {
        get => sortingLayer;
        set
        {
            sortingLayer = value;
            LayerIndex = Runtime.SortingLayers.IndexOf(value);
        }
    }

    /// <summary>The place of the sorting layer in the runtime's list, looked up when the layer is set or the sprite joins its object.</summary>
    internal int LayerIndex { get; private set; }

    public int SortingOrder { get; set; }

    /// <summary>Draw size in world units; when zero the sprite's own size is used.</summary>
    public System.Numerics.Vector2 Size
    {
        get => size;
        set
        {
            if (size != value)
            {
                size = value;
                SizeChanged();
            }
        }
    }

    // The scene's sprite index keeps these.
    internal bool Moving { get; set; }

    internal int Moves { get; set; }

    internal (int X, int Y) Cell { get; set; }

    internal int Slot { get; set; } = -1;

    /// <summary>Width and height drawn in world units, with the object's scale.</summary>
    internal (float W, float H) WorldSize()
    {
        var scale = GameObject.LossyScale;
        var baseW = size.X > 0 ? size.X : sprite?.WorldWidth ?? 0;
        var baseH = size.Y > 0 ? size.Y : sprite?.WorldHeight ?? 0;
        return (baseW * MathF.Abs(scale.X), baseH * MathF.Abs(scale.Y));
    }

    /// <summary>How far from its object's position the sprite can draw, whatever its pivot.</summary>
    internal float Reach()
    {
        var (w, h) = WorldSize();
        return MathF.Max(w, h);
    }

    internal override void OnAttached() => LayerIndex = Runtime.SortingLayers.IndexOf(sortingLayer);

    internal override void ResetForClone()
    {
        registered = false;
        Slot = -1;
    }

    protected internal override bool CopyFrom(Component template)
    {
        var t = (SpriteRenderer)template;
        sortingLayer = t.sortingLayer;
        LayerIndex = t.LayerIndex;
        sprite = t.sprite;
        size = t.size;
        Color = t.Color;
        Visible = t.Visible;
        SortingOrder = t.SortingOrder;
        Moving = t.Moving;
        Moves = t.Moves;
        Cell = t.Cell;
        return true;
    }

    internal override void OnActivated()
    {
        if (!registered)
        {
            Scene.Sprites.Add(this);
            registered = true;
            if (!Moving)
            {
                // A standing sprite must be told when its object moves: its cell in the sprite index follows it.
                Scene.ListenersChanged();
            }
        }
    }

    internal override void OnDeactivated() => Unregister();

    internal override void OnLeavingScene() => Unregister();

    internal override void OnJoinedScene() => OnActivated();

    internal override void OnRemoved() => Unregister();

    // A sprite on the index's moving list is looked at every frame wherever it is, so its moves need no telling.
    internal override bool IgnoresMoves => !registered || Moving;

    internal override void OnTransformChanged()
    {
        if (registered && !Moving)
        {
            Scene.Sprites.Moved(this);
        }
    }

    internal override void OnMovedByPhysics()
    {
        if (registered && !Moving)
        {
            Scene.Sprites.MovedByPhysics(this);
        }
    }

    private void SizeChanged()
    {
        if (registered)
        {
            Scene.Sprites.Resized(this);
        }
    }

    private void Unregister()
    {
        if (registered)
        {
            Scene.Sprites.Remove(this);
            registered = false;
        }
    }
}
