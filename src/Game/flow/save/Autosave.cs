using System.Collections;
using Blockhouse.Engine;

namespace Blockhouse.Game.Flow.Save;

/// <summary>
/// Saves the level every two minutes of play: game time, so a paused game (or one under an ad) is not saved over
/// and over. The other autosaves (leaving the level, a new day) are called where those happen.
/// </summary>
public sealed class Autosave : Behaviour
{
    public const float Interval = 120f;

    /// <summary>When the next autosave is made (game time; see <see cref="Due"/>).</summary>
    public double due = Due.None;

    public static Autosave? Of(Scene scene) => scene.FindComponent<Autosave>();

    protected override void Awake() => StartRoutine(Every());

    private IEnumerator Every()
    {
        while (true)
        {
            if (!Due.IsSet(due))
            {
                due = Due.In(this, Interval);
            }

            yield return Wait.Until(due);
            due = Due.None;
            Saves.Save(Scene, SaveReason.Timer);
        }
    }
}
