using Blockhouse.Game.Flow;

namespace Blockhouse.Game.Tests.Guidance;

/// <summary>The prompt is worked out every frame of play, so standing about must not make garbage.</summary>
public sealed class GuidanceAllocationTests
{
    [Fact]
    public void Working_out_the_prompt_where_there_is_none_allocates_nothing()
    {
        var s = GameFixture.Start();
        s.Step(30);
        var words = Wording.Default(phone: false);
        Assert.Null(Prompts.At(s.Scene, words));
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Prompts.At(s.Scene, words);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
