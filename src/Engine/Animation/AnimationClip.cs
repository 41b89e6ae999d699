using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Blockhouse.Engine.Graphics;

namespace Blockhouse.Engine.Animation;

/// <summary>What a track animates on its target object.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    Rotation,
    ScaleX,
    ScaleY,
    /// <summary>The alpha of the target's sprite, image or text colour.</summary>
    Alpha,
    /// <summary>The sprite of the target's sprite renderer or image (frames, no blending).</summary>
    Sprite,
    /// <summary>Shows or hides the target's sprite (values above 0.5 show it).</summary>
    Visible,
}

public readonly record struct Keyframe(float Time, float Value);

/// <summary>One animated property of one object: the object is found by a path of child indices from the animator's object.</summary>
public sealed class AnimationTrack(int[] path, AnimatedProperty property)
{
    public int[] Path { get; } = path;

    public AnimatedProperty Property { get; } = property;

    private readonly List<Keyframe> keys = [];

    // Every key the same value (a part a clip holds still, or no keys at all: 0): the value needs no working out.
    private bool constant = true;
    private float constantValue;

    public IReadOnlyList<Keyframe> Keys => keys;

    /// <summary>Sprite frames for <see cref="AnimatedProperty.Sprite"/>: each shows from its time on.</summary>
    public List<(float Time, Sprite Sprite)> Frames { get; } = [];

    public AnimationTrack Key(float time, float value)
    {
        constant &= keys.Count == 0 || keys[0].Value == value;
        keys.Add(new Keyframe(time, value));
        constantValue = keys[0].Value;
        return this;
    }

    public AnimationTrack Frame(float time, Sprite sprite)
    {
        Frames.Add((time, sprite));
        return this;
    }

    // Small enough to inline into a pose, where half the tracks of a figure may hold still.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Evaluate(float t) => constant ? constantValue : Interpolate(t);

    private float Interpolate(float t)
    {
        var keys = CollectionsMarshal.AsSpan(this.keys);
        if (t <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (t <= b.Time)
            {
                var a = keys[i - 1];
                var span = b.Time - a.Time;
                return span <= 0 ? b.Value : a.Value + (b.Value - a.Value) * ((t - a.Time) / span);
            }
        }

        return keys[^1].Value;
    }

    public Sprite? SpriteAt(float t)
    {
        Sprite? current = null;
        foreach (var (time, sprite) in Frames)
        {
            if (time <= t || current is null)
            {
                current = sprite;
            }
        }

        return current;
    }
}

/// <summary>
/// A clip of keyframed tracks. A clip that does not loop may name an event (an operation and its text)
/// sent at its end, and a state to go to next.
/// </summary>
public sealed class AnimationClip(string name, float length, bool loop)
{
    public string Name { get; } = name;

    public float Length { get; } = length;

    public bool Loop { get; } = loop;

    public List<AnimationTrack> Tracks { get; } = [];

    public (string Function, string Argument)? EndEvent { get; set; }

    /// <summary>The state to switch to when a clip that does not loop has ended.</summary>
    public string? NextState { get; set; }

    public AnimationTrack Track(AnimatedProperty property, params int[] path)
    {
        var t = new AnimationTrack(path, property);
        Tracks.Add(t);
        return t;
    }
}
