using System.Collections;
using System.Numerics;
using Blockhouse.Engine;

namespace Blockhouse.Game.World;

/// <summary>A piston block: when the player steps on it, its plate (child 0) springs up for 0.4 s.</summary>
public sealed class Piston : Behaviour
{
    public const float PlateLift = 0.06f;
    public const float PlateTime = 0.4f;

    private const int PlateChild = 0;

    private GameObject? Plate => GameObject.GetChild(PlateChild);

    public void ChangeSprite()
    {
        var plate = Plate;
        if (plate is null)
        {
            return;
        }

        plate.LocalPosition = new Vector3(0, PlateLift, 0);
        StartRoutine(WaitAndResetSprite());
    }

    public IEnumerator WaitAndResetSprite()
    {
        yield return Wait.Seconds(PlateTime);
        Plate?.LocalPosition = Vector3.Zero;
    }
}
