/*
 * Turns text descriptions of sounds into 16-bit clips, in two stages that meet at SynthSound.
 * Parse gathers the lines of the current sound in a SoundDraft and closes it at the next sound
 * line or at the end of the text; a mistake ends the parse with a SoundFormatException that
 * carries its place. Render sizes one float buffer, lets each tone add its notes to it, applies
 * the echo and finally scales and fades the result into shorts. That order matters, because the
 * echo has to count towards the peak. Each tone gets its own seeded noise source, so tones do not
 * disturb one another's noise.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Token = Blockhouse.Engine.TextWord;

namespace Blockhouse.Engine.Audio;

/// <summary>A mistake in a sound file, with the place it was found.</summary>
public sealed class SoundFormatException(string file, int line, int column, string problem)
    : FormatException($"{file}:{line}:{column}: {problem}")
{
    public string FileName { get; } = file;

    public int Line { get; } = line;

    public int Column { get; } = column;

    public string Problem { get; } = problem;
}

public enum SynthWave
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}

/// <summary>
/// One voice of a sound: a wave with a pitch sweep and an envelope, played once or as a run of notes.
/// Note i starts at <see cref="At"/> + i × <see cref="Every"/>, takes pitch i (the list repeats) times
/// <see cref="Drift"/>^i and volume times <see cref="Fade"/>^i.
/// </summary>
public sealed class SynthTone
{
    public SynthWave Wave { get; init; }

    /// <summary>Start and end frequency in Hz of each note; for noise, how often a new random value is drawn.</summary>
    public IReadOnlyList<(float From, float To)> Pitches { get; init; } = [(440f, 440f)];

    public float Length { get; init; }

    public float At { get; init; }

    public float Attack { get; init; } = 0.005f;

    public float Decay { get; init; }

    public float Sustain { get; init; } = 1f;

    public float Release { get; init; } = 0.02f;

    /// <summary>
    /// Relative to the other tones of the same sound, since ToSamples scales the finished mix to
    /// the peak whatever its level was.
    /// </summary>
    public float Volume { get; init; } = 1f;

    public float VibratoRate { get; init; }

    /// <summary>Vibrato swing in semitones either way.</summary>
    public float VibratoDepth { get; init; }

    /// <summary>Share of each square-wave period spent high.</summary>
    public float Duty { get; init; } = 0.5f;

    /// <summary>Low-pass cut-off in Hz at the start and end of each note; none when null.</summary>
    public (float From, float To)? Lowpass { get; init; }

    /// <summary>
    /// Matters only for noise; other waves never use the random values. Tones read from a file
    /// default to their position in the sound instead of 1.
    /// </summary>
    public int Seed { get; init; } = 1;

    public int Repeat { get; init; } = 1;

    /// <summary>Seconds from one note's start to the next; the note length when null.</summary>
    public float? Every { get; init; }

    public float Drift { get; init; } = 1f;

    public float Fade { get; init; } = 1f;

    /// <summary>
    /// The longer of the two wins: three pitches with repeat 1 give three notes, and with repeat 8
    /// they cycle through eight.
    /// </summary>
    public int NoteCount => Math.Max(Repeat, Pitches.Count);

    /// <summary>
    /// With At 0.1 and Every 0.25, note 2 starts at 0.6 s. Every may be shorter than Length; the
    /// notes then overlap and add up in the mix.
    /// </summary>
    public float NoteStart(int i) => At + i * (Every ?? Length);

    public float End => NoteStart(NoteCount - 1) + Length;
}

/// <summary>A named sound: voices mixed together, an optional echo, normalised to a peak.</summary>
public sealed class SynthSound
{
    public required string Name { get; init; }

    public IReadOnlyList<SynthTone> Tones { get; init; } = [];

    /// <summary>The loudest sample after rendering, as a share of full scale.</summary>
    public float Peak { get; init; } = 0.7f;

    /// <summary>Fixed length in seconds; otherwise the end of the last note (and the echo's tail).</summary>
    public float? Length { get; init; }

    /// <summary>Marked for playing in a loop; its ends are faded to silence so the seam does not click.</summary>
    public bool Loop { get; init; }

    public float EchoDelay { get; init; }

    /// <summary>
    /// Share of the level kept by each repeat; 0 turns the echo off. The formula in EchoTail relies
    /// on it being below 1.
    /// </summary>
    public float EchoFeedback { get; init; }

    public AudioClip Render() => Synth.Render(this);
}

/// <summary>
/// Our small synthesizer: reads sound files (described in assets/sounds/README.md) and renders each sound to
/// a mono 22050 Hz clip. Noise comes from a seeded generator, so a sound is the same on every run.
/// </summary>
public static class Synth
{
    public const int SampleRate = 22050;

    /// <summary>
    /// Highest value a peak line may give, which leaves a little room below full scale.
    /// </summary>
    private const float MaxPeak = 0.95f;
    /// <summary>
    /// About 4 ms at 22050 Hz, the length of the ramp that ToSamples puts at each end of a clip.
    /// </summary>
    private const int EdgeFadeSamples = 88;

    /// <summary>
    /// Error messages list the keys in this order. A new key needs an entry here to get past
    /// ReadTone and a matching read in BuildTone to have an effect.
    /// </summary>
    private static readonly string[] ToneKeys =
        ["wave", "pitch", "length", "at", "env", "volume", "vibrato", "duty", "lowpass", "seed", "repeat", "every", "drift", "fade"];

    public static IReadOnlyList<SynthSound> Parse(string file, string text)
    {
        var sounds = new List<SynthSound>();
        // Maps each sound name to the FILE:LINE of its definition, for the message about a
        // duplicate. Names are case-sensitive.
        var where = new Dictionary<string, string>(StringComparer.Ordinal);
        SoundDraft? draft = null;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = new Line(file, i + 1, lines[i].TrimEnd('\r'));
            var tokens = line.Tokens();
            // A # opens a comment only at the start of a line's first word, because later words
            // may hold notes such as C#3.
            if (tokens.Count == 0 || tokens[0].Text.StartsWith('#'))
            {
                continue;
            }

            if (tokens[0].Text == "sound")
            {
                // The next sound line is what ends a sound, so the previous draft is checked and
                // stored first; before the first sound there is none and Close does nothing.
                Close(draft, sounds);
                draft = StartSound(line, tokens, where);
                continue;
            }

            if (draft is null)
            {
                throw line.Error(tokens[0], $"expected 'sound NAME', found '{tokens[0].Text}'");
            }

            ReadSoundLine(draft, line, tokens);
        }

        // The last sound has no sound line after it to close it.
        Close(draft, sounds);
        return sounds;
    }

    /// <summary>Renders every sound of a file.</summary>
    public static IReadOnlyList<AudioClip> RenderAll(string file, string text) => Parse(file, text).Select(Render).ToList();

    public static AudioClip Render(SynthSound sound)
    {
        // Max throws on an empty sequence, so a sound without tones is given an end of 0.
        var end = sound.Tones.Count == 0 ? 0f : sound.Tones.Max(t => t.End);
        end += EchoTail(sound.EchoDelay, sound.EchoFeedback);
        // A fixed length replaces both the last note's end and the echo tail, cutting off or
        // padding with silence. 0.5 s gives 11025 samples; at least one is kept so the clip is
        // never empty.
        var count = Math.Max(1, (int)MathF.Round((sound.Length ?? end) * SampleRate));
        var mix = new float[count];
        foreach (var tone in sound.Tones)
        {
            RenderTone(tone, mix);
        }

        ApplyEcho(mix, sound.EchoDelay, sound.EchoFeedback);
        return new AudioClip(sound.Name, ToSamples(mix, sound.Peak), SampleRate);
    }

    /// <summary>How long the echo rings on after the last note: until a repeat is down to 5 %.</summary>
    private static float EchoTail(float delay, float feedback)
    {
        if (feedback <= 0 || delay <= 0)
        {
            return 0;
        }

        // Solves feedback^n = 0.05 for n and rounds up. Feedback 0.5 gives 4.32, so 5 repeats, and
        // with a delay of 0.2 s the tail lasts 1 s.
        return delay * MathF.Ceiling(MathF.Log(0.05f) / MathF.Log(feedback));
    }

    private static SoundDraft StartSound(Line line, List<Token> tokens, Dictionary<string, string> where)
    {
        if (tokens.Count != 2)
        {
            // Points at the first surplus word, or at the last word present when the name is
            // missing.
            throw line.Error(tokens[Math.Min(2, tokens.Count - 1)], "expected 'sound NAME'");
        }

        var name = tokens[1].Text;
        if (where.TryGetValue(name, out var first))
        {
            throw line.Error(tokens[1], $"sound '{name}' is already defined at {first}");
        }

        where[name] = line.Where;
        return new SoundDraft(name, line, tokens[1]);
    }

    private static void Close(SoundDraft? draft, List<SynthSound> sounds)
    {
        if (draft is null)
        {
            return;
        }

        if (draft.Tones.Count == 0)
        {
            // Reported at the name on the sound line, which the draft keeps because the parser has
            // already moved past it.
            throw draft.Line.Error(draft.NameToken, $"sound '{draft.Name}' has no tone");
        }

        sounds.Add(new SynthSound
        {
            Name = draft.Name,
            Tones = draft.Tones,
            Peak = draft.Peak,
            Length = draft.Length,
            Loop = draft.Loop,
            EchoDelay = draft.EchoDelay,
            EchoFeedback = draft.EchoFeedback,
        });
    }

    /// <summary>
    /// Applies one line to the open draft. Each tone line adds a voice, while a second peak, length
    /// or echo line replaces the earlier value.
    /// </summary>
    private static void ReadSoundLine(SoundDraft draft, Line line, List<Token> tokens)
    {
        var head = tokens[0];
        switch (head.Text)
        {
            case "tone":
                // The tone's 1-based position becomes its default seed, so two noise tones of one
                // sound differ without being told to.
                draft.Tones.Add(ReadTone(line, tokens, draft.Tones.Count + 1));
                break;
            case "peak":
                Expect(line, tokens, 2, "peak SHARE");
                draft.Peak = Number(line, tokens[1], tokens[1].Text, 0.01f, MaxPeak);
                break;
            case "length":
                Expect(line, tokens, 2, "length SECONDS");
                draft.Length = Number(line, tokens[1], tokens[1].Text, 0.01f, 30f);
                break;
            case "loop":
                Expect(line, tokens, 1, "loop");
                draft.Loop = true;
                break;
            case "echo":
                Expect(line, tokens, 3, "echo DELAY FEEDBACK");
                draft.EchoDelay = Number(line, tokens[1], tokens[1].Text, 0.01f, 2f);
                draft.EchoFeedback = Number(line, tokens[2], tokens[2].Text, 0f, 0.9f);
                break;
            default:
                throw line.Error(head, $"unknown line '{head.Text}' (expected tone, peak, length, loop or echo)");
        }
    }

    private static SynthTone ReadTone(Line line, List<Token> tokens, int number)
    {
        // Keeps each value with the column where it starts, so later errors can point into the
        // word. For wave=sine at column 3, the = is at index 4 and the value starts at column 8.
        var values = new Dictionary<string, (Token Token, string Value, int Column)>(StringComparer.Ordinal);
        foreach (var token in tokens.Skip(1))
        {
            var eq = token.Text.IndexOf('=');
            // Refuses a word without = and also one with nothing before it, such as =5.
            if (eq <= 0)
            {
                throw line.Error(token, $"'{token.Text}' is not KEY=VALUE");
            }

            var key = token.Text[..eq];
            if (!ToneKeys.Contains(key))
            {
                throw line.Error(token, $"unknown key '{key}' (known: {string.Join(", ", ToneKeys)})");
            }

            if (!values.TryAdd(key, (token, token.Text[(eq + 1)..], token.Column + eq + 1)))
            {
                throw line.Error(token, $"'{key}' is given twice");
            }
        }

        if (!values.TryGetValue("wave", out var waveValue))
        {
            throw line.Error(tokens[0], "a tone needs wave=sine|square|triangle|saw|noise");
        }

        if (!values.ContainsKey("length"))
        {
            throw line.Error(tokens[0], "a tone needs length=SECONDS");
        }

        var wave = ParseWave(line, waveValue);
        // Noise may leave the pitch out, because BuildTone gives it a default draw rate of 8000
        // Hz.
        if (wave != SynthWave.Noise && !values.ContainsKey("pitch"))
        {
            throw line.Error(tokens[0], "a tone needs pitch=HZ (or a note such as A4)");
        }

        return BuildTone(line, values, wave, number);
    }

    private static SynthTone BuildTone(Line line, Dictionary<string, (Token Token, string Value, int Column)> values, SynthWave wave, int number)
    {
        // Reads one number under its key. The fallback is not range-checked: length has 0 here,
        // below its own minimum, but ReadTone has already made sure the key is present.
        float Get(string key, float fallback, float min, float max) =>
            values.TryGetValue(key, out var v) ? Number(line, new Token(v.Value, v.Column), v.Value, min, max) : fallback;

        var env = values.TryGetValue("env", out var e) ? List(line, e, 4, "env=ATTACK,DECAY,SUSTAIN,RELEASE") : [0.005f, 0f, 1f, 0.02f];
        var vibrato = values.TryGetValue("vibrato", out var v) ? List(line, v, 2, "vibrato=RATE,SEMITONES") : [0f, 0f];
        // List allows 0 to 30 for all four numbers, which suits the three times but not the level.
        // The default sustain is 1, so e holds a real value whenever this throws.
        if (env[2] > 1f)
        {
            throw line.Error(new Token(e.Value, e.Column), "sustain is a level from 0 to 1");
        }

        // Every stays null when its key is absent, which makes NoteStart place the notes end to
        // end.
        return new SynthTone
        {
            Wave = wave,
            Pitches = values.TryGetValue("pitch", out var p) ? Pitches(line, p.Value, p.Column) : [(8000f, 8000f)],
            Length = Get("length", 0, 0.001f, 30f),
            At = Get("at", 0, 0, 30f),
            Attack = env[0],
            Decay = env[1],
            Sustain = env[2],
            Release = env[3],
            Volume = Get("volume", 1, 0, 4f),
            VibratoRate = vibrato[0],
            VibratoDepth = vibrato[1],
            Duty = Get("duty", 0.5f, 0.05f, 0.95f),
            Lowpass = values.TryGetValue("lowpass", out var lp) ? Sweep(line, lp.Value, lp.Column) : null,
            Seed = (int)Get("seed", number, 0, int.MaxValue),
            Repeat = (int)Get("repeat", 1, 1, 256),
            Every = values.ContainsKey("every") ? Get("every", 0, 0.001f, 30f) : null,
            Drift = Get("drift", 1, 0.1f, 10f),
            Fade = Get("fade", 1, 0, 4f),
        };
    }

    private static SynthWave ParseWave(Line line, (Token Token, string Value, int Column) wave) => wave.Value switch
    {
        "sine" => SynthWave.Sine,
        "square" => SynthWave.Square,
        "triangle" => SynthWave.Triangle,
        "saw" => SynthWave.Saw,
        "noise" => SynthWave.Noise,
        _ => throw new SoundFormatException(line.File, line.Number, wave.Column, $"unknown wave '{wave.Value}' (sine, square, triangle, saw or noise)"),
    };

    /// <summary>
    /// Reads exactly count numbers from 0 to 30, separated by commas; form is the usage shown when
    /// the count is wrong.
    /// </summary>
    private static float[] List(Line line, (Token Token, string Value, int Column) item, int count, string form)
    {
        var parts = item.Value.Split(',');
        if (parts.Length != count)
        {
            throw new SoundFormatException(line.File, line.Number, item.Column, $"expected {form}");
        }

        var result = new float[count];
        var column = item.Column;
        for (var i = 0; i < count; i++)
        {
            result[i] = Number(line, new Token(parts[i], column), parts[i], 0, 30f);
            // Steps over the part and its comma: after 0.01 the next number starts 5 columns on.
            column += parts[i].Length + 1;
        }

        return result;
    }

    /// <summary>
    /// One entry per comma, each a steady pitch or a sweep of its own: A4,880&gt;440 gives (440,
    /// 440) and (880, 440).
    /// </summary>
    private static List<(float From, float To)> Pitches(Line line, string value, int column)
    {
        var result = new List<(float, float)>();
        foreach (var part in value.Split(','))
        {
            result.Add(Sweep(line, part, column));
            column += part.Length + 1;
        }

        return result;
    }

    /// <summary>
    /// Serves pitch and lowpass alike, so a cut-off may be a note name too. Only the first &gt;
    /// splits; a second one stays in the right half and fails there as a number.
    /// </summary>
    private static (float From, float To) Sweep(Line line, string value, int column)
    {
        var arrow = value.IndexOf('>');
        if (arrow < 0)
        {
            var f = Frequency(line, value, column);
            return (f, f);
        }

        return (Frequency(line, value[..arrow], column), Frequency(line, value[(arrow + 1)..], column + arrow + 1));
    }

    /// <summary>Hz as a number, or a note name such as A4 (440 Hz), C#3 or Eb5.</summary>
    private static float Frequency(Line line, string text, int column)
    {
        // Only capital letters count as notes; a4 falls through to Number and is refused.
        if (text.Length > 0 && text[0] is >= 'A' and <= 'G')
        {
            // Semitones above C. The range test above leaves only B for the last arm.
            var semitone = text[0] switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, _ => 11 };
            var rest = text[1..];
            if (rest.StartsWith('#') || rest.StartsWith('b'))
            {
                // The result may leave 0 to 11, which the sum below allows: Cb4 is 60 - 1 = 59,
                // the same as B3.
                semitone += rest[0] == '#' ? 1 : -1;
                rest = rest[1..];
            }

            if (int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out var octave) && octave <= 9)
            {
                // MIDI numbering, where A4 is 12 × 5 + 9 = 69 and so exactly 440 Hz, and C5 is 72,
                // about 523 Hz. The highest name, B#9, is near 16744 Hz, so notes need no range
                // check.
                var midi = 12 * (octave + 1) + semitone;
                return 440f * MathF.Pow(2f, (midi - 69) / 12f);
            }

            throw new SoundFormatException(line.File, line.Number, column, $"'{text}' is not a note (such as A4, C#3 or Eb5)");
        }

        // The lower bound keeps frequencies above zero, which RenderNote needs because it divides
        // by the start value.
        return Number(line, new Token(text, column), text, 1f, SampleRate);
    }

    /// <summary>
    /// Accepts values from min to max, both included, with a point as decimal mark under any
    /// culture. Numbers with a sign or an exponent are refused.
    /// </summary>
    private static float Number(Line line, Token at, string text, float min, float max)
    {
        if (!float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value) || value < min || value > max)
        {
            throw line.Error(at, $"'{text}' is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        }

        return value;
    }

    /// <summary>
    /// The count includes the command word itself, so peak SHARE is 2.
    /// </summary>
    private static void Expect(Line line, List<Token> tokens, int count, string form)
    {
        if (tokens.Count != count)
        {
            throw line.Error(tokens[Math.Min(count, tokens.Count - 1)], $"expected '{form}'");
        }
    }

    private static void RenderTone(SynthTone tone, float[] mix)
    {
        // Shared by all notes of the tone, so a repeated noise note carries on with new values and
        // does not copy the one before.
        var noise = new NoiseSource((uint)tone.Seed);
        var pitch = 1f;
        var volume = tone.Volume;
        for (var i = 0; i < tone.NoteCount; i++)
        {
            var (from, to) = tone.Pitches[i % tone.Pitches.Count];
            var start = (int)MathF.Round(tone.NoteStart(i) * SampleRate);
            RenderNote(tone, from * pitch, to * pitch, volume, start, mix, noise);
            // Builds up from note to note: with a drift of 0.9 the third note plays at 0.81 of its
            // listed pitch.
            pitch *= tone.Drift;
            volume *= tone.Fade;
        }
    }

    // Rendering runs once at start, so this loop is compiled fully optimised straight away.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RenderNote(SynthTone tone, float from, float to, float volume, int start, float[] mix, NoiseSource noise)
    {
        const int Block = 16;
        // Cuts the note off at the end of the mix. A note that starts beyond it gets a negative
        // count, so the loop never runs, and Math.Max below keeps the divisions valid.
        var count = Math.Min((int)MathF.Round(tone.Length * SampleRate), mix.Length - start);
        var freq = (double)from;
        // Factor per sample that leads from the first frequency to the last in equal musical
        // steps: 880 to 440 Hz passes 622 Hz halfway. It uses the cut-off count, so a shortened
        // note still completes its sweep.
        var glide = Math.Pow(to / (double)from, 1.0 / Math.Max(1, count));
        var filtered = tone.Lowpass is not null;
        var (cutFrom, cutTo) = tone.Lowpass ?? (1f, 1f);
        var cut = (double)cutFrom;
        var cutGlide = Math.Pow(cutTo / (double)cutFrom, 1.0 / Math.Max(1, count));
        // Turns semitones into a natural logarithm: a depth of 12 gives ln 2, so bend swings
        // between 0.5 and 2.
        var vibrato = tone.VibratoDepth * Math.Log(2) / 12;
        var (wave, duty, rate) = (tone.Wave, tone.Duty, tone.VibratoRate);
        var envelope = new EnvelopeShape(tone);
        double phase = 0, low1 = 0, low2 = 0, a = 0, bend = 1;
        // Noise eases from held to next, so one value must be drawn ahead.
        float held = noise.Next(), next = noise.Next();
        for (var n = 0; n < count; n++)
        {
            // True at n = 0 as well, so a and bend are set before their first use.
            if (n % Block == 0)
            {
                // Vibrato and the filter move slowly: working them out every few samples is plenty.
                var t = n / (float)SampleRate;
                // Coefficient of a one-pole low-pass: a cut-off of 1000 Hz gives about 0.25, and
                // higher ones come closer to 1, which lets more through.
                a = 1 - Math.Exp(-2 * Math.PI * cut / SampleRate);
                bend = vibrato > 0 ? Math.Exp(vibrato * Math.Sin(2 * Math.PI * rate * t)) : 1;
            }

            // At most one whole period per sample, so the single subtraction below always brings
            // phase back under 1, as SineTable.At requires.
            var step = Math.Min(freq * bend / SampleRate, 1.0);
            var sample = wave == SynthWave.Noise
                ? held + (next - held) * phase // sample-and-hold noise, eased between draws: low rates rumble, high ones hiss
                : Oscillator(wave, phase, step, duty);
            phase += step;
            // Each wrap is one period; for noise it is also the moment to draw, which is how the
            // pitch sets the draw rate.
            if (phase >= 1)
            {
                phase -= 1;
                held = next;
                next = noise.Next();
            }

            if (filtered)
            {
                // Two equal one-pole stages in series, the second fed by the first, for a steeper
                // cut than one alone.
                low1 += a * (sample - low1);
                low2 += a * (low1 - low2);
                sample = low2;
                cut *= cutGlide;
            }

            freq *= glide;
            // A tone with a negative At loses its samples before time 0. The upper end needs no
            // test, since count already keeps start + n inside the mix.
            if (start + n >= 0)
            {
                mix[start + n] += (float)(sample * envelope.At(n / (double)SampleRate) * volume);
            }
        }
    }

    /// <summary>
    /// Gives one sample, roughly from -1 to 1, for a phase from 0 up to but not including 1.
    /// RenderNote handles noise itself, so the default arm serves the square.
    /// </summary>
    private static double Oscillator(SynthWave wave, double phase, double step, float duty)
    {
        switch (wave)
        {
            case SynthWave.Sine:
                return SineTable.At(phase);
            case SynthWave.Triangle:
                // Starts at 1, reaches -1 at phase 0.5 and climbs back. It has no jump, so it
                // takes no edge correction.
                return 4 * Math.Abs(phase - 0.5) - 1;
            case SynthWave.Saw:
                // The wave falls from 1 to -1 at the wrap, so the correction for a rising jump is
                // subtracted.
                return 2 * phase - 1 - PolyBlep(phase, step);
            default:
                // Square from two band-limited edges, so it buzzes without the harsh aliasing of a bare one.
                var square = phase < duty ? 1.0 : -1.0;
                square += PolyBlep(phase, step);
                // Phase counted from the falling edge and wrapped into 0 to 1: with duty 0.5,
                // phase 0.2 becomes 0.7.
                var falling = phase - duty;
                if (falling < 0)
                {
                    falling += 1;
                }

                return square - PolyBlep(falling, step);
        }
    }

    /// <summary>
    /// Correction that rounds off an upward jump of 2 at t = 0, within one step dt on either side.
    /// It rises from 0 to 1 just before the jump, restarts at -1 and returns to 0. At 441 Hz dt is
    /// 0.02, so only phases below 0.02 or above 0.98 are changed.
    /// </summary>
    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }

        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }

        return 0;
    }

    /// <summary>
    /// Attack, decay and sustain, then a release over the note's last seconds that falls from wherever
    /// the envelope was when it began.
    /// </summary>
    private readonly struct EnvelopeShape
    {
        /// <summary>
        /// Times in seconds from the note's start, except sustain and releaseLevel, which are
        /// levels.
        /// </summary>
        private readonly double attack, decay, sustain, release, releaseAt, releaseLevel;

        public EnvelopeShape(SynthTone tone)
        {
            (attack, decay, sustain, release) = (tone.Attack, tone.Decay, tone.Sustain, tone.Release);
            releaseAt = Math.Max(0, tone.Length - tone.Release);
            // Stage reads attack, decay and sustain, so those must be assigned before this call.
            releaseLevel = Stage(releaseAt);
        }

        public double At(double t)
        {
            // The test for a zero release also keeps the division below from dividing by zero.
            if (t < releaseAt || release <= 0)
            {
                return Stage(t);
            }

            // Capped at 1 because the squared fall would rise again beyond it. Halfway through the
            // release the level is a quarter of releaseLevel.
            var u = Math.Min(1, (t - releaseAt) / release);
            return releaseLevel * (1 - u) * (1 - u);
        }

        /// <summary>
        /// Level without the release. With attack 0.01, decay 0.1 and sustain 0.4, the level at
        /// 0.06 s is 1 - 0.6 × 0.5 = 0.7. A zero attack or decay makes its test fail, so neither is
        /// divided by.
        /// </summary>
        private double Stage(double t)
        {
            if (t < attack)
            {
                return t / attack;
            }

            return t < attack + decay ? 1 - (1 - sustain) * (t - attack) / decay : sustain;
        }
    }

    private static void ApplyEcho(float[] mix, float delay, float feedback)
    {
        var offset = (int)(delay * SampleRate);
        // An offset of 0 would add each sample to itself, so a delay shorter than one sample
        // counts as no echo.
        if (feedback <= 0 || offset <= 0)
        {
            return;
        }

        // Must run forwards in place: the earlier sample already holds its own echo, so feedback
        // 0.5 yields repeats at 0.5, 0.25, 0.125 and so on. Backwards there would be just one
        // repeat.
        for (var i = offset; i < mix.Length; i++)
        {
            mix[i] += feedback * mix[i - offset];
        }
    }

    private static short[] ToSamples(float[] mix, float peak)
    {
        var loudest = 0f;
        foreach (var s in mix)
        {
            loudest = Math.Max(loudest, Math.Abs(s));
        }

        // Raises quiet mixes as well as lowering loud ones: peak 0.7 puts the loudest sample near
        // 22937. A silent mix gets 0 and avoids the division.
        var scale = loudest > 0 ? peak * short.MaxValue / loudest : 0f;
        // Every clip gets these ramps, whether Loop is set or not. Half the length is the limit,
        // so they never overlap; a single sample gives a fade of 0, and the division below is
        // skipped.
        var fade = Math.Min(EdgeFadeSamples, mix.Length / 2);
        var samples = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++)
        {
            // Distance to the nearer end, so the first and last samples become 0 when there is a
            // fade.
            var edge = Math.Min(i, mix.Length - 1 - i);
            var gain = edge < fade ? edge / (float)fade : 1f;
            samples[i] = (short)Math.Clamp(MathF.Round(mix[i] * scale * gain), -short.MaxValue, short.MaxValue);
        }

        return samples;
    }

    /// <summary>
    /// Collects the values of a sound until Close copies them, since SynthSound can only be set
    /// while it is created.
    /// </summary>
    private sealed class SoundDraft(string name, Line line, Token nameToken)
    {
        public string Name { get; } = name;

        public Line Line { get; } = line;

        public Token NameToken { get; } = nameToken;

        public List<SynthTone> Tones { get; } = [];

        /// <summary>
        /// Close always copies this, so for sounds read from a file this default applies and not
        /// the one in SynthSound; keep the two equal.
        /// </summary>
        public float Peak { get; set; } = 0.7f;

        public float? Length { get; set; }

        public bool Loop { get; set; }

        public float EchoDelay { get; set; }

        public float EchoFeedback { get; set; }
    }

    /// <summary>One line of a sound file, split into words separated by spaces or tabs.</summary>
    private readonly record struct Line(string File, int Number, string Text)
    {
        public string Where => $"{File}:{Number}";

        public List<Token> Tokens() => TextWord.Split(Text, hashStartsComment: false);

        public SoundFormatException Error(Token at, string problem) => new(File, Number, at.Column, problem);
    }

    /// <summary>One period of a sine, looked up with linear steps between entries (error below 1e-6).</summary>
    private static class SineTable
    {
        private const int Size = 4096;
        /// <summary>
        /// One entry more than Size, so that the last interval also has a right-hand neighbour and
        /// At needs no wrap.
        /// </summary>
        private static readonly double[] Values = Enumerable.Range(0, Size + 1).Select(i => Math.Sin(2 * Math.PI * i / Size)).ToArray();

        public static double At(double phase)
        {
            var x = phase * Size;
            var i = (int)x;
            return Values[i] + (Values[i + 1] - Values[i]) * (x - i);
        }
    }

    /// <summary>Xorshift noise in -1..1 from a fixed seed.</summary>
    private sealed class NoiseSource(uint seed)
    {
        /// <summary>
        /// The last bit is forced to 1 because xorshift never leaves a state of 0.
        /// </summary>
        private uint state = (seed * 2654435761u + 0x6D2B79F5u) | 1u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            // Takes the upper 24 bits, which a float holds exactly, and divides by 2^23: the
            // result runs from -1 to just under 1.
            return (state >> 8) / 8388608f - 1f;
        }
    }
}
