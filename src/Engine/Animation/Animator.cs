using System.Numerics;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Engine.Animation;

/// <summary>
/// An animation state machine: named states with clips; a trigger switches to the state it names
/// (or that <see cref="MapTrigger"/> maps it to). A disabled animator holds its pose, and so does a clip that
/// does not loop once it has ended: its last pose is written once, not again every frame.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, AnimationClip> states = [];
    private Dictionary<string, string> triggerTargets = [];
    private Dictionary<string, int> triggerCounts = [];
    private bool registered;
    private bool endSent;
    private AnimationClip? clip;

    // What the clip's tracks write to, found along their paths once and again only when the clip changes or the
    // scene's objects gain or lose children or components.
    private TrackTarget[] targets = [];
    private AnimationClip? targetsClip;
    private int targetsVersion;

    public bool Enabled { get; set; } = true;

    public string? DefaultState { get; set; }

    public string? CurrentState { get; private set; }

    public float StateTime { get; private set; }

    public float Speed { get; set; } = 1f;

    public string? LastTrigger { get; private set; }

    public IReadOnlyDictionary<string, AnimationClip> States => states;

    public Animator AddState(AnimationClip clip)
    {
        states[clip.Name] = clip;
        if (clip.Name == CurrentState)
        {
            this.clip = clip;
        }

        return this;
    }

    public Animator MapTrigger(string trigger, string state)
    {
        triggerTargets[trigger] = state;
        return this;
    }

    /// <summary>How often a trigger has fired on this animator (for tests).</summary>
    public int TriggerCount(string trigger) => triggerCounts.TryGetValue(trigger, out var n) ? n : 0;

    public void SetTrigger(string trigger)
    {
        if (IsDestroyed)
        {
            return;
        }

        LastTrigger = trigger;
        triggerCounts[trigger] = TriggerCount(trigger) + 1;
        var target = triggerTargets.TryGetValue(trigger, out var s) ? s : trigger;
        if (states.ContainsKey(target))
        {
            Play(target);
        }
    }

    public void Play(string state)
    {
        CurrentState = state;
        clip = states.GetValueOrDefault(state);
        StateTime = 0;
        endSent = false;
        if (!IsDestroyed && GameObject.ActiveInHierarchy)
        {
            Apply();
        }
    }

    internal override void ResetForClone()
    {
        registered = false;
        targets = [];
        targetsClip = null;
        triggerCounts = [];
        states = new Dictionary<string, AnimationClip>(states);
        triggerTargets = new Dictionary<string, string>(triggerTargets);
    }

    internal override void OnActivated()
    {
        if (!registered)
        {
            Scene.Animators.Add(this);
            registered = true;
        }

        // Like a fresh object, a reactivated one starts again from its first state.
        if (DefaultState is not null)
        {
            Play(DefaultState);
        }
    }

    internal override void OnDeactivated() => Unregister();

    internal override void OnRemoved() => Unregister();

    private void Unregister()
    {
        if (registered)
        {
            Scene.Animators.Remove(this);
            registered = false;
        }
    }

    internal static void TickAll(Scene scene, float dt)
    {
        var list = scene.Animators;
        for (var i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (a.Enabled && !a.IsDestroyed)
            {
                a.Tick(dt);
            }
        }
    }

    private void Tick(float dt)
    {
        if (clip is null)
        {
            return;
        }

        if (clip.Loop)
        {
            StateTime += dt * Speed;
            if (clip.Length > 0 && StateTime >= clip.Length)
            {
                StateTime %= clip.Length;
                SendEvent(clip);
            }

            Apply();
            return;
        }

        if (endSent)
        {
            return;
        }

        StateTime += dt * Speed;
        if (StateTime < clip.Length)
        {
            Apply();
            return;
        }

        StateTime = clip.Length;
        Apply();
        endSent = true;
        var ended = clip;
        SendEvent(ended);
        if (ended.NextState is not null && CurrentState == ended.Name && !IsDestroyed)
        {
            Play(ended.NextState);
        }
    }

    private void SendEvent(AnimationClip clip)
    {
        if (clip.EndEvent is not { } ev || IsDestroyed)
        {
            return;
        }

        var comps = GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && !b.IsDestroyed)
            {
                try
                {
                    b.OnAnimationEvent(ev.Function, ev.Argument);
                }
                catch (Exception e)
                {
                    Runtime.ReportBehaviourException(b, "animation event", e);
                }
            }
        }
    }

    private void Apply()
    {
        if (clip is null)
        {
            return;
        }

        var t = StateTime;
        var found = Targets(clip);
        for (var i = 0; i < clip.Tracks.Count; i++)
        {
            if (found[i].Object is not null)
            {
                ApplyTrack(clip.Tracks[i], found[i], t);
            }
        }
    }

    private TrackTarget[] Targets(AnimationClip current)
    {
        var version = Scene.StructureVersion;
        if (targetsClip == current && targetsVersion == version && targets.Length >= current.Tracks.Count)
        {
            return targets;
        }

        // Grown only, so that switching between clips of different sizes makes nothing new.
        if (targets.Length < current.Tracks.Count)
        {
            targets = new TrackTarget[current.Tracks.Count];
        }

        for (var i = 0; i < current.Tracks.Count; i++)
        {
            var obj = GameObject.GetChildAtPath(current.Tracks[i].Path);
            targets[i] = obj is null ? default
                : new TrackTarget(obj, obj.GetComponent<SpriteRenderer>(), obj.GetComponent<UiImage>(), obj.GetComponent<UiText>());
        }

        targetsClip = current;
        targetsVersion = version;
        return targets;
    }

    private readonly record struct TrackTarget(GameObject? Object, SpriteRenderer? Sprite, UiImage? Image, UiText? Text);

    private static void ApplyTrack(AnimationTrack track, in TrackTarget found, float t)
    {
        var target = found.Object!;
        switch (track.Property)
        {
            case AnimatedProperty.PositionX:
                target.LocalPosition = target.LocalPosition with { X = track.Evaluate(t) };
                break;
            case AnimatedProperty.PositionY:
                target.LocalPosition = target.LocalPosition with { Y = track.Evaluate(t) };
                break;
            case AnimatedProperty.Rotation:
                target.LocalRotation = track.Evaluate(t);
                break;
            case AnimatedProperty.ScaleX:
                {
                    var s = target.LocalScale;
                    var v = track.Evaluate(t);
                    target.LocalScale = new Vector3(s.X < 0 ? -MathF.Abs(v) : v, s.Y, s.Z);
                    break;
                }

            case AnimatedProperty.ScaleY:
                target.LocalScale = target.LocalScale with { Y = track.Evaluate(t) };
                break;
            case AnimatedProperty.Alpha:
                SetAlpha(found, track.Evaluate(t));
                break;
            case AnimatedProperty.Sprite:
                {
                    var sprite = track.SpriteAt(t);
                    if (found.Sprite is { } sr)
                    {
                        sr.Sprite = sprite;
                    }
                    else if (found.Image is { } img)
                    {
                        img.Sprite = sprite;
                    }

                    break;
                }

            case AnimatedProperty.Visible:
                if (found.Sprite is { } r)
                {
                    r.Visible = track.Evaluate(t) > 0.5f;
                }

                break;
        }
    }

    private static void SetAlpha(in TrackTarget found, float a)
    {
        if (found.Sprite is { } sr)
        {
            sr.Color = sr.Color.WithAlpha(a);
        }

        if (found.Image is { } img)
        {
            img.Color = img.Color.WithAlpha(a);
        }

        if (found.Text is { } txt)
        {
            txt.Color = txt.Color.WithAlpha(a);
        }
    }
}
