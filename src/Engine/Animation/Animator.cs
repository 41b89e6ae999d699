using System.Numerics;
using Blockhouse.Engine.Graphics;
using Blockhouse.Engine.Interface;

namespace Blockhouse.Engine.Animation;

/// <summary>
/// An animation state machine: named states with clips; a trigger switches to the state it names
/// (or that <see cref="MapTrigger"/> maps it to). A disabled animator holds its pose, and so does a clip that
/// does not loop once it has ended: its last pose is written once, not again every frame.
/// <para>
/// A figure's animator may skip its figure while the main camera cannot see it (<see cref="CullOutsideView"/>):
/// its time, events and states go on, and the pose of the moment is written on the first frame it is in view.
/// </para>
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
    private int targetsCount;

    // The parts whose transform the last pose wrote, each once (in a struct, so storing one needs no type check).
    private WrittenPart[] written = [];

    // How far from the animator's object the figure's sprites reach (found with the targets), and whether a pose
    // was skipped while out of view.
    private float reach;
    private bool poseStale;
    private bool cullOutsideView;

    /// <summary>
    /// How much further than its sprites reach now a figure may draw, as a share of that reach: limbs swing, and a
    /// part left in a stale pose just outside the view must not swing into it.
    /// </summary>
    public const float CullReachFactor = 2f;

    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Write no pose while the object and its sprites are out of the main camera's view (without a main camera,
    /// everything is in view). For figures in the world; off by default, and never wanted for screen-space parts.
    /// </summary>
    public bool CullOutsideView
    {
        get => cullOutsideView;
        set
        {
            cullOutsideView = value;

            // The figure's reach is found with the targets, so they are looked up again.
            targetsClip = null;
        }
    }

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
        written = [];
        poseStale = false;
        triggerCounts = [];
        states = new Dictionary<string, AnimationClip>(states);
        triggerTargets = new Dictionary<string, string>(triggerTargets);
    }

    internal override void OnActivated()
    {
        Register();

        // Like a fresh object, a reactivated one starts again from its first state.
        if (DefaultState is not null)
        {
            Play(DefaultState);
        }
    }

    internal override void OnDeactivated() => Unregister();

    internal override void OnLeavingScene() => Unregister();

    // Carried into another scene, a figure goes on with its clip where it was.
    internal override void OnJoinedScene() => Register();

    internal override void OnRemoved() => Unregister();

    private void Register()
    {
        if (!registered)
        {
            Scene.Animators.Add(this);
            registered = true;
        }
    }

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
        var view = CullView.Of(scene);
        var list = scene.Animators;
        for (var i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (a.IsDestroyed)
            {
                continue;
            }

            if (a.Enabled)
            {
                a.Tick(dt, view);
            }
            else if (a.poseStale)
            {
                // A disabled animator holds the pose of its last frame, seen or not.
                a.Pose(view);
            }
        }
    }

    private void Tick(float dt, in CullView view)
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

            Pose(view);
            return;
        }

        if (endSent)
        {
            if (poseStale)
            {
                Pose(view);
            }

            return;
        }

        StateTime += dt * Speed;
        if (StateTime < clip.Length)
        {
            Pose(view);
            return;
        }

        StateTime = clip.Length;
        Pose(view);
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

    /// <summary>Writes the pose of the moment, unless the figure is culled out of view.</summary>
    private void Pose(in CullView view)
    {
        if (cullOutsideView && view.Any && clip is not null && !view.Sees(GameObject.Position2, Reach(clip)))
        {
            poseStale = true;
            return;
        }

        Apply();
    }

    private float Reach(AnimationClip current)
    {
        Targets(current);
        return reach * CullReachFactor;
    }

    /// <summary>The main camera's view for one frame's animators, looked up once for all of them.</summary>
    private readonly struct CullView(bool any, Vector2 min, Vector2 max)
    {
        public bool Any { get; } = any;

        public static CullView Of(Scene scene)
        {
            if (scene.MainCamera is not { IsDestroyed: false } camera)
            {
                return default;
            }

            var (min, max) = camera.ViewBounds();
            return new CullView(true, min, max);
        }

        public bool Sees(Vector2 p, float r) => p.X + r >= min.X && p.X - r <= max.X && p.Y + r >= min.Y && p.Y - r <= max.Y;
    }

    private void Apply()
    {
        poseStale = false;
        if (clip is null)
        {
            return;
        }

        var t = StateTime;
        var found = Targets(clip).AsSpan(0, clip.Tracks.Count);
        var moved = 0;
        for (var i = 0; i < found.Length; i++)
        {
            ref readonly var f = ref found[i];
            if (f.Object is not { } target)
            {
                continue;
            }

            // The parts of a figure turn and move; the rest is left to the general case.
            var track = f.Track;
            var changed = f.Property switch
            {
                AnimatedProperty.Rotation => target.WriteLocalRotation(track.Evaluate(t)),
                AnimatedProperty.PositionX => target.WriteLocalPosition(target.LocalPosition with { X = track.Evaluate(t) }),
                AnimatedProperty.PositionY => target.WriteLocalPosition(target.LocalPosition with { Y = track.Evaluate(t) }),
                _ => ApplyTrack(track, f, t),
            };

            if (changed && !target.Written)
            {
                target.Written = true;
                written[moved++].Object = target;
            }
        }

        // Each written part tells its listeners once, after the whole pose is in place.
        for (var i = 0; i < moved; i++)
        {
            written[i].Object.TransformWritten();
        }

        // The slots keep their parts until written over: a figure's parts live as long as it does.
        for (var i = 0; i < moved; i++)
        {
            written[i].Object.Written = false;
        }
    }

    private TrackTarget[] Targets(AnimationClip current)
    {
        var version = Scene.StructureVersion;
        if (targetsClip == current && targetsVersion == version && targetsCount == current.Tracks.Count)
        {
            return targets;
        }

        // Grown only, so that switching between clips of different sizes makes nothing new.
        if (targets.Length < current.Tracks.Count)
        {
            targets = new TrackTarget[current.Tracks.Count];
            written = new WrittenPart[current.Tracks.Count];
        }

        for (var i = 0; i < current.Tracks.Count; i++)
        {
            var track = current.Tracks[i];
            var obj = GameObject.GetChildAtPath(track.Path);
            targets[i] = obj is null ? default
                : new TrackTarget(obj, track, track.Property, obj.GetComponent<SpriteRenderer>(), obj.GetComponent<UiImage>(), obj.GetComponent<UiText>());
        }

        targetsClip = current;
        targetsVersion = version;
        targetsCount = current.Tracks.Count;
        reach = cullOutsideView ? SpriteReach() : 0;
        return targets;
    }

    /// <summary>How far from the object the sprites on it and under it draw.</summary>
    private float SpriteReach()
    {
        var origin = GameObject.Position2;
        var furthest = 0f;
        Walk(GameObject);
        return furthest;

        void Walk(GameObject part)
        {
            if (part.GetComponent<SpriteRenderer>() is { } sprite)
            {
                furthest = MathF.Max(furthest, Vector2.Distance(part.Position2, origin) + sprite.Reach());
            }

            for (var i = 0; i < part.Children.Count; i++)
            {
                Walk(part.Children[i]);
            }
        }
    }

    /// <summary>A track and what it writes to, side by side, so that a pose walks one array.</summary>
    private readonly record struct TrackTarget(
        GameObject? Object,
        AnimationTrack Track,
        AnimatedProperty Property,
        SpriteRenderer? Sprite,
        UiImage? Image,
        UiText? Text);

    private struct WrittenPart
    {
        public GameObject Object;
    }

    /// <summary>Writes the value of a track that neither turns nor moves its target; true when it changed the target's transform.</summary>
    private static bool ApplyTrack(AnimationTrack track, in TrackTarget found, float t)
    {
        var target = found.Object!;
        switch (track.Property)
        {
            case AnimatedProperty.ScaleX:
                {
                    var s = target.LocalScale;
                    var v = track.Evaluate(t);
                    return target.WriteLocalScale(new Vector3(s.X < 0 ? -MathF.Abs(v) : v, s.Y, s.Z));
                }

            case AnimatedProperty.ScaleY:
                return target.WriteLocalScale(target.LocalScale with { Y = track.Evaluate(t) });
            case AnimatedProperty.Alpha:
                SetAlpha(found, track.Evaluate(t));
                return false;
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

                    return false;
                }

            case AnimatedProperty.Visible:
                if (found.Sprite is { } r)
                {
                    r.Visible = track.Evaluate(t) > 0.5f;
                }

                return false;
            default:
                return false;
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
