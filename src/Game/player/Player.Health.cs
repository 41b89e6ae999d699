using System.Numerics;
using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using Blockhouse.Game.Content;
using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Player;

/// <summary>Health, the bar above the figure, hurt sounds and the push away from lava and blasts.</summary>
public sealed partial class Player
{
    public const float MaxHealth = 100f;

    /// <summary>The push of lava and blasts: a force over one physics step, not an impulse.</summary>
    public const float PushForce = 9500f;

    public void AddHealth(float plus)
    {
        health = MathF.Min(health + plus, MaxHealth);
        CalculateHealth();
    }

    /// <summary>Redraws the bar: the holder cancels the figure's mirroring, the fill's width shows the health.</summary>
    public void CalculateHealth()
    {
        var bar = HealthBar;
        if (bar is null)
        {
            return;
        }

        bar.LocalScale = new Vector3(GameObject.LocalScale.X > 0 ? 1 : -1, 1, 0);
        var fill = PlayerFigure.HealthFillOf(bar);
        if (fill is not null)
        {
            fill.LocalScale = new Vector3(health / MaxHealth, fill.LocalScale.Y, 0);
        }
    }

    /// <summary>Lowers health (no lower clamp); at zero or below the game ends, once.</summary>
    public void MinusHealth(float minus)
    {
        health -= minus;
        CalculateHealth();
        if (health <= 0)
        {
            Controller.Of(this)?.GameEnd(GameEnding.HealthGone);
        }
    }

    public void MinusHealthWithJump(float minus, float jumpVelocity, Collision coll) =>
        Hurt(minus, jumpVelocity, coll.OtherObject.Position);

    public void MinusHealthWithJump(float minus, float jumpVelocity, Collider collider) =>
        Hurt(minus, jumpVelocity, collider.GameObject.Position);

    private void Hurt(float minus, float jumpVelocity, Vector3 from)
    {
        MinusHealth(minus);
        var controller = Controller.Of(this);
        if (Controller.globalSound && controller is not null)
        {
            var source = Source(2);
            var clip = controller.Sound(Random.Range(6, 8));
            if (source is not null && clip is not null)
            {
                source.Clip = clip;
                source.Play();
            }
        }

        var d = from - GameObject.Position;
        var length = d.Length();
        d = length > 0.00001f ? d / length : Vector3.Zero;
        Body?.AddForce(new Vector2(-d.X * jumpVelocity, -0.75f * d.Y * jumpVelocity));
    }
}
