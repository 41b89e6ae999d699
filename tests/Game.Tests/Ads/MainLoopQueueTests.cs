/*
 * Checks that MainLoopQueue holds posted callbacks until Drain, which runs them in posting order
 * on the thread that calls it.
 */
using Blockhouse.Game.Ads;

namespace Blockhouse.Game.Tests.Ads;

public sealed class MainLoopQueueTests
{
    [Fact]
    public void Posts_from_another_thread_run_on_the_draining_thread_in_order()
    {
        var queue = new MainLoopQueue();
        var ran = new List<(int Value, int Thread)>();
        var poster = new Thread(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                // Lambdas capture the loop variable itself, so without this copy each callback
                // would add 100.
                var value = i;
                queue.Post(() => ran.Add((value, Environment.CurrentManagedThreadId)));
            }
        });
        poster.Start();
        poster.Join();
        // After Join all posts are in, so the empty list shows that Post runs nothing itself.
        Assert.Empty(ran);

        queue.Drain();
        Assert.Equal(Enumerable.Range(0, 100), ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.Thread));
    }

    [Fact]
    public void What_a_callback_posts_waits_for_the_next_drain()
    {
        var queue = new MainLoopQueue();
        var ran = new List<string>();
        queue.Post(() =>
        {
            ran.Add("first");
            queue.Post(() => ran.Add("second"));
        });

        queue.Drain();
        Assert.Equal(["first"], ran);
        // The callback posted during the drain is still queued, so a callback that reposts itself
        // cannot keep one Drain running.
        Assert.Equal(1, queue.Count);
        queue.Drain();
        Assert.Equal(["first", "second"], ran);
    }
}
