/*
 * Renders short sound descriptions and measures the 16-bit samples that come out. Pitch is judged
 * by counting sign changes and loudness by root mean square, both over a window of sample indexes.
 * Tests that need the parsed notes or the loop flag go through Synth.Parse instead, and malformed
 * texts must fail there with a SoundFormatException that carries the position.
 */
using Blockhouse.Engine.Audio;

namespace Blockhouse.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Assert.Single returns the one clip and fails on none or several, so a text passed here must
    /// define exactly one sound.
    /// </summary>
    private static AudioClip One(string text) => Assert.Single(Synth.RenderAll("s.txt", text));

    /// <summary>
    /// Counts sign changes between neighbouring samples in [from, to), with zero taken as positive.
    /// A simple wave changes sign twice a cycle, so 441 Hz over one second gives about 882.
    /// </summary>
    private static int Crossings(short[] samples, int from, int to)
    {
        var count = 0;
        for (var i = from + 1; i < to; i++)
        {
            if ((samples[i - 1] < 0) != (samples[i] < 0))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// Gives 0 for an empty range, since the divisor is at least 1. The sum is a double because a
    /// few squares near 32767 * 32767 would overflow an int.
    /// </summary>
    private static float Rms(short[] samples, int from, int to)
    {
        double sum = 0;
        for (var i = from; i < to; i++)
        {
            sum += (double)samples[i] * samples[i];
        }

        return (float)Math.Sqrt(sum / Math.Max(1, to - from));
    }

    [Theory]
    [InlineData("pitch=441", 441f)]
    [InlineData("pitch=A4", 440f)]
    [InlineData("pitch=A5", 880f)]
    [InlineData("pitch=C#5", 554.37f)]
    public void ToneHasItsPitchLengthAndNormalisedPeak(string pitch, float hz)
    {
        var clip = One($"sound beep\npeak 0.5\ntone wave=sine {pitch} length=1 env=0.01,0,1,0.01\n");

        Assert.Equal(("beep", Synth.SampleRate, Synth.SampleRate), (clip.Name, clip.SampleRate, clip.Samples.Length));
        // The clip lasts one second, so the crossings come to twice the pitch in hertz; the margin
        // of 4 allows for the ends.
        Assert.InRange(Crossings(clip.Samples, 0, clip.Samples.Length), 2 * hz - 4, 2 * hz + 4);
        // Widening to int matters: Math.Abs on a short of -32768 throws.
        var peak = clip.Samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 0.5f * short.MaxValue - 2, 0.5f * short.MaxValue + 2);
    }

    [Fact]
    public void SweepRisesAndEnvelopeRampsInAndOut()
    {
        var clip = One("sound rise\ntone wave=triangle pitch=200>800 length=1 env=0.2,0,1,0.3\n");
        var s = clip.Samples;
        // The attack takes 0.2 s and the release 0.3 s of a one-second clip, so the window from 4
        // to 6 tenths is at full level. The quarter-tenth windows cover only the first and last
        // 0.025 s, where the ramps are near zero.
        var tenth = s.Length / 10;

        Assert.True(Crossings(s, 0, tenth) * 2 < Crossings(s, s.Length - tenth, s.Length), "the pitch should climb");
        Assert.True(Rms(s, 0, tenth / 4) < Rms(s, 4 * tenth, 6 * tenth) / 3, "the attack should start quiet");
        Assert.True(Rms(s, s.Length - tenth / 4, s.Length) < Rms(s, 4 * tenth, 6 * tenth) / 10, "the release should end quiet");
        Assert.Equal(0, s[0]);
        Assert.Equal(0, s[^1]);
    }

    [Fact]
    public void NoiseIsTheSameForTheSameSeedAndDifferentForAnother()
    {
        const string Text = "sound hiss\ntone wave=noise length=0.2 seed={0}\ntone wave=saw pitch=300 length=0.2 volume=0.2\n";

        // Only the seed differs between these renders, so the quieter saw mixed beneath cannot
        // cause the difference.
        var first = One(string.Format(Text, 4)).Samples;
        Assert.Equal(first, One(string.Format(Text, 4)).Samples);
        Assert.NotEqual(first, One(string.Format(Text, 5)).Samples);
    }

    [Fact]
    public void RepeatedNotesStartEveryIntervalWithDriftingPitch()
    {
        var clip = One("sound steps\nlength 1\nloop\ntone wave=square pitch=400 length=0.1 repeat=4 every=0.25 drift=2\n");
        var s = clip.Samples;
        var quarter = s.Length / 4;
        var note = s.Length / 10;

        Assert.Equal(Synth.SampleRate, s.Length);
        for (var i = 0; i < 4; i++)
        {
            Assert.True(Rms(s, i * quarter, i * quarter + note) > 1000, $"note {i} should sound");
            // An RMS of exactly 0 means that each sample in the gap is zero. The 10 samples
            // skipped allow for rounding of the note's end.
            Assert.Equal(0, Rms(s, i * quarter + note + 10, (i + 1) * quarter));
        }

        var firstNote = Crossings(s, 0, note);
        var lastNote = Crossings(s, 3 * quarter, 3 * quarter + note);
        // The pitch doubles with each repeat: 400, 800, 1600, then 3200 Hz, so the fourth note has
        // about 8 times the crossings of the first.
        Assert.InRange(lastNote, firstNote * 7, firstNote * 9);
        var sound = Assert.Single(Synth.Parse("s.txt", "sound steps\nloop\ntone wave=sine pitch=300 length=0.1\n"));
        Assert.True(sound.Loop);
    }

    [Fact]
    public void NotesOfAPitchListPlayInSequenceAndEchoLengthensTheTail()
    {
        var sound = Assert.Single(Synth.Parse("s.txt", "sound tune\necho 0.1 0.5\ntone wave=sine pitch=C4,E4,G4>G5 length=0.2 at=0.05\n"));

        var tone = Assert.Single(sound.Tones);
        Assert.Equal(3, tone.NoteCount);
        // Without every=, notes follow back to back: 0.05 + 2 * 0.2 = 0.45 s.
        Assert.Equal(0.45f, tone.NoteStart(2), 4);
        Assert.Equal(261.63f, tone.Pitches[0].From, 1);
        Assert.Equal(391.995f, tone.Pitches[2].From, 1);
        Assert.Equal(783.99f, tone.Pitches[2].To, 1);
        // The three notes end at 0.05 + 3 * 0.2 = 0.65 s, and the echo adds 0.5 s after that.
        Assert.InRange(sound.Render().Samples.Length, (0.65 + 0.5) * Synth.SampleRate - 1, (0.65 + 0.5) * Synth.SampleRate + 1);
    }

    [Fact]
    public void LoudMixesAreScaledDownAndNeverClip()
    {
        var clip = One("sound loud\npeak 0.9\ntone wave=square pitch=100 length=0.3 volume=4\ntone wave=square pitch=150 length=0.3 volume=4\ntone wave=noise length=0.3 volume=4\n");

        // The upper bound holds the mix to its peak line; the lower one rejects a mix scaled down
        // further than needed.
        Assert.InRange(clip.Samples.Max(s => Math.Abs((int)s)), 0.88f * short.MaxValue, 0.9f * short.MaxValue + 1);
    }

    /// <summary>
    /// Lines and columns count from 1. A bad value is placed inside its KEY=VALUE word, so H4 in
    /// pitch=200&gt;H4 is at 26, not at 16 where the word starts. A missing key is placed at the
    /// start of the tone line, and a sound without tones at its own name.
    /// </summary>
    [Theory]
    [InlineData("tone wave=sine pitch=1 length=1", 1, 1, "expected 'sound NAME'")]
    [InlineData("sound a\nsound b\ntone wave=sine pitch=1 length=1", 1, 7, "sound 'a' has no tone")]
    [InlineData("sound a b", 1, 9, "expected 'sound NAME'")]
    [InlineData("sound a\ntone wave=sine pitch=1 length=1\nsound a", 3, 7, "sound 'a' is already defined at s.txt:1")]
    [InlineData("sound a\nvolume 2", 2, 1, "unknown line 'volume'")]
    [InlineData("sound a\npeak 1.2", 2, 6, "'1.2' is not a number from 0.01 to 0.95")]
    [InlineData("sound a\nloop now", 2, 6, "expected 'loop'")]
    [InlineData("sound a\ntone pitch=1 length=1", 2, 1, "a tone needs wave=")]
    [InlineData("sound a\ntone wave=sine length=1", 2, 1, "a tone needs pitch=")]
    [InlineData("sound a\ntone wave=sine pitch=1", 2, 1, "a tone needs length=")]
    [InlineData("sound a\ntone wave=organ pitch=1 length=1", 2, 11, "unknown wave 'organ'")]
    [InlineData("sound a\ntone wave=sine pitch=1 length=1 colour=red", 2, 33, "unknown key 'colour'")]
    [InlineData("sound a\ntone wave=sine pitch=1 length=1 pitch=2", 2, 33, "'pitch' is given twice")]
    [InlineData("sound a\ntone wave=sine pitch=1 length", 2, 24, "'length' is not KEY=VALUE")]
    [InlineData("sound a\ntone wave=sine pitch=1 length=fast", 2, 31, "'fast' is not a number")]
    [InlineData("sound a\ntone wave=sine pitch=200>H4 length=1", 2, 26, "'H4' is not a number")]
    [InlineData("sound a\ntone wave=sine pitch=200,Ax length=1", 2, 26, "'Ax' is not a note")]
    [InlineData("sound a\ntone wave=sine pitch=1 length=1 env=0.1,0.1,0.5", 2, 37, "expected env=ATTACK,DECAY,SUSTAIN,RELEASE")]
    [InlineData("sound a\ntone wave=sine pitch=1 length=1 env=0.1,x,0.5,0.1", 2, 41, "'x' is not a number")]
    [InlineData("sound a\ntone wave=sine pitch=1 length=1 env=0,0,2,0", 2, 37, "sustain is a level from 0 to 1")]
    [InlineData("sound a\ntone wave=sine pitch=1 length=1 repeat=0", 2, 40, "'0' is not a number from 1 to 256")]
    public void MistakesNameTheFileLineAndColumn(string text, int line, int column, string problem)
    {
        var error = Assert.Throws<SoundFormatException>(() => Synth.Parse("s.txt", text));

        Assert.Equal(("s.txt", line, column), (error.FileName, error.Line, error.Column));
        Assert.Contains(problem, error.Problem, StringComparison.Ordinal);
        Assert.StartsWith($"s.txt:{line}:{column}: ", error.Message, StringComparison.Ordinal);
    }
}
