/*
 * Checks the sounds that SoundLibrary renders: length, loudness, loop seams, repeatability and
 * error messages. One library is loaded for the class and shared; Expected names the sounds and
 * their allowed lengths, and Rms measures loudness over a range of samples. The repeatability test
 * loads a second library and compares it with the shared one.
 */
using Blockhouse.Engine.Audio;
using Blockhouse.Game.Content;

namespace Blockhouse.Game.Tests.Content;

public class SoundLibraryTests
{
    private static readonly SoundLibrary Sounds = SoundLibrary.Load();

    /// <summary>
    /// Each row holds a name with its shortest and longest allowed length in seconds, both ends
    /// included.
    /// </summary>
    public static TheoryData<string, float, float> Expected() => new()
    {
        { "place", 0.03f, 0.5f }, { "break", 0.05f, 0.6f }, { "pickup", 0.03f, 0.5f }, { "hurt1", 0.1f, 0.8f },
        { "hurt2", 0.1f, 0.8f }, { "gameover", 1f, 4f }, { "door", 0.1f, 1f }, { "eat", 0.1f, 1f },
        { "chest_open", 0.1f, 1f }, { "chest_close", 0.1f, 1f }, { "footsteps_run", 0.8f, 1.2f },
        { "footsteps_walk", 1f, 2f }, { "sting1", 2f, 4f }, { "sting2", 2f, 4f }, { "laugh", 1f, 2f },
        { "enemy_steps", 0.8f, 2f }, { "catch", 0.2f, 1.5f }, { "catch_panel", 0.8f, 3f }, { "tnt_blast", 0.5f, 2f },
        { "tnt_fuse", 0.5f, 2f }, { "chicken", 0.1f, 1f }, { "click", 0.01f, 0.2f },
    };

    /// <summary>
    /// Root mean square over samples from "from" up to but not including "to"; the samples 3 and 4
    /// give about 3.54. Max(1, ...) makes an empty range return 0 instead of dividing by zero.
    /// </summary>
    private static double Rms(short[] samples, int from, int to)
    {
        double sum = 0;
        for (var i = from; i < to; i++)
        {
            sum += (double)samples[i] * samples[i];
        }

        return Math.Sqrt(sum / Math.Max(1, to - from));
    }

    [Theory]
    [MemberData(nameof(Expected))]
    public void EverySoundIsAudibleUnclippedAndOfASaneLength(string name, float shortest, float longest)
    {
        var clip = Sounds.Get(name);

        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, shortest, longest);
        Assert.True(Rms(clip.Samples, 0, clip.Samples.Length) > 800, $"{name} is nearly silent");
        // The peak must lie between about 9830 and 31456, which leaves headroom below full scale.
        // The cast to int matters because Math.Abs on a short of -32768 throws.
        Assert.InRange(clip.Samples.Max(s => Math.Abs((int)s)), 0.3 * short.MaxValue, 0.96 * short.MaxValue);
    }

    [Theory]
    [InlineData("footsteps_run")]
    [InlineData("footsteps_walk")]
    [InlineData("enemy_steps")]
    [InlineData("tnt_fuse")]
    public void LoopsStartAndEndNearZeroSoTheSeamDoesNotClick(string name)
    {
        var samples = Sounds.Get(name).Samples;
        const int Edge = 32;

        Assert.True(Sounds.IsLoop(name));
        // Only the outer 32 samples at each end are measured, and their level must stay below
        // about 328.
        Assert.True(Rms(samples, 0, Edge) < 0.01 * short.MaxValue, $"{name} starts loud");
        Assert.True(Rms(samples, samples.Length - Edge, samples.Length) < 0.01 * short.MaxValue, $"{name} ends loud");
        // When a loop repeats, the last sample is followed by the first, so this difference is the
        // jump at the seam; it must stay under about 164.
        Assert.True(Math.Abs(samples[0] - samples[^1]) < 0.005 * short.MaxValue);
    }

    [Fact]
    public void WalkingStepsComeSlowerThanRunningOnes()
    {
        // The length ranges in Expected overlap, so a walk of 1.05 and a run of 1.1 would both
        // pass there; only this comparison fixes their order.
        Assert.True(Sounds.Get("footsteps_walk").Length > Sounds.Get("footsteps_run").Length);
        Assert.False(Sounds.IsLoop("laugh"));
    }

    [Fact]
    public void EveryStartRendersTheSameSamples()
    {
        // A second load must give equal samples for each name, so any random element in the
        // rendering has to repeat from load to load.
        var again = SoundLibrary.Load();

        Assert.All(Sounds.Names, name => Assert.Equal(Sounds.Get(name).Samples, again.Get(name).Samples));
    }

    [Fact]
    public void AnUnknownNameIsRefusedClearlyAndFileMistakesNameTheirPlace()
    {
        var error = Assert.Throws<KeyNotFoundException>(() => Sounds.Get("kazoo"));
        Assert.Contains("'kazoo'", error.Message, StringComparison.Ordinal);

        var store = AssetStore.FromTexts(new Dictionary<string, string> { ["assets/sounds/x.txt"] = "sound a\ntone wave=sine length=1\n" });
        var bad = Assert.Throws<SoundFormatException>(() => SoundLibrary.Load(store));
        Assert.StartsWith("assets/sounds/x.txt:2:1: ", bad.Message, StringComparison.Ordinal);
    }
}
