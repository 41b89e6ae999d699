using System.Collections.Concurrent;

namespace Blockhouse.Game.Ads;

/// <summary>
/// Carries package callbacks onto the main loop: any thread may post, the owning behaviour drains the queue
/// once a frame. Callbacks start timed routines and touch scene objects, which only the main loop may do.
/// </summary>
public sealed class MainLoopQueue
{
    private readonly ConcurrentQueue<Action> pending = new();

    public int Count => pending.Count;

    public void Post(Action action) => pending.Enqueue(action);

    /// <summary>Runs what was posted before this call; what those post in turn waits for the next frame.</summary>
    public void Drain()
    {
        // Asked every frame and nearly always empty: the count of a concurrent queue costs more than this.
        if (pending.IsEmpty)
        {
            return;
        }

        for (var n = pending.Count; n > 0 && pending.TryDequeue(out var action); n--)
        {
            action();
        }
    }
}
