using System.Numerics;
using Blockhouse.Engine;

namespace Blockhouse.Desktop;

/// <summary>Turns the fingers seen this frame into touches with phases, by comparing with the last frame.</summary>
internal sealed class TouchTracker
{
    private Dictionary<int, Vector2> last = [];
    private Dictionary<int, Vector2> current = [];

    /// <summary>Starts a frame: records a finger seen now.</summary>
    public void See(int fingerId, Vector2 position) => current[fingerId] = position;

    /// <summary>Ends the frame: writes the touches of this frame, ended fingers included once.</summary>
    public void Finish(List<Touch> touches)
    {
        touches.Clear();
        foreach (var (id, position) in current)
        {
            var phase = !last.TryGetValue(id, out var before) ? TouchPhase.Began
                : before != position ? TouchPhase.Moved
                : TouchPhase.Stationary;
            touches.Add(new Touch(id, position, phase));
        }

        foreach (var (id, position) in last)
        {
            if (!current.ContainsKey(id))
            {
                touches.Add(new Touch(id, position, TouchPhase.Ended));
            }
        }

        (last, current) = (current, last);
        current.Clear();
    }
}
