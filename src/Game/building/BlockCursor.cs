using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Graphics;

namespace Blockhouse.Game.Building;

/// <summary>The marker over the grid cell under the pointer; shown while <see cref="follow"/> is true.</summary>
public sealed class BlockCursor : Behaviour
{
    public bool follow;

    /// <summary>Whether the marker's picture is drawn.</summary>
    public bool Visible
    {
        get => GameObject.GetComponent<SpriteRenderer>()?.Visible ?? false;
        set
        {
            var sprite = GameObject.GetComponent<SpriteRenderer>();
            if (sprite is not null)
            {
                sprite.Visible = value;
            }
        }
    }

    /// <summary>Moves the marker to the centre of the cell under a window point.</summary>
    public void SetPosition(Vector2 pos)
    {
        var camera = Scene.MainCamera;
        if (camera is null)
        {
            return;
        }

        GameObject.Position = new Vector3(Grid.Snap(camera.ScreenToWorld(pos)), 0);
    }
}
