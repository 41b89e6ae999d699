using Blockhouse.Engine;
using Blockhouse.Engine.Physics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Blockhouse.Bench;

/// <summary>
/// Aether on its own with the bodies of a running scene: every live collider's fixtures copied onto a copy of the
/// body that carries them (a rigid body, or a grid region's static body), with the same shapes, places, velocities,
/// layers and friction. Triggers stay plain fixtures whose contacts are switched off before each solve, as in the
/// engine. Bodies asleep in the scene start asleep here, and the extra gravity of heavier bodies is not applied to
/// a sleeping body (a force would wake it), as in the engine. Given <see cref="RecordedMotions"/> of the same play, it
/// does to its moving bodies before each step what the game did to them (walking velocities, moves by code, sleep,
/// removal). What the engine adds on top of this (its bookkeeping, contact events, behaviours) is the difference.
/// </summary>
public sealed class BareAetherWorld
{
    private static readonly object TriggerTag = new();

    private readonly AetherWorld world;
    private readonly List<(Body Body, AetherVector2 ExtraGravity)> heavier = [];
    private readonly Body[] moving;
    private readonly RecordedMotions? motions;
    private int steps;

    public BareAetherWorld(Scene scene, RecordedMotions? motions = null)
    {
        var g = scene.Physics.Gravity;
        world = new AetherWorld(new AetherVector2(g.X, g.Y));
        world.ContactManager.PreSolve = static (contact, ref _) =>
        {
            if (contact.FixtureA.Tag == TriggerTag || contact.FixtureB.Tag == TriggerTag)
            {
                contact.Enabled = false;
            }
        };

        var copies = new Dictionary<Body, Body>(ReferenceEqualityComparer.Instance);
        foreach (var obj in scene.AllObjects)
        {
            foreach (var component in obj.Components)
            {
                if (component is Collider { Binding: { Live: true, Host: { } host } binding })
                {
                    if (!copies.TryGetValue(host, out var copy))
                    {
                        copy = CopyBody(host, binding.Owner?.Component, g);
                        copies[host] = copy;
                    }

                    for (var i = 0; i < binding.FixtureCount; i++)
                    {
                        CopyFixture(binding.Fixtures[i]!, copy, binding.IsTrigger);
                    }
                }
            }
        }

        foreach (var (host, copy) in copies)
        {
            if (copy.BodyType == AetherBodyType.Dynamic && host.Mass > 0)
            {
                copy.Mass = host.Mass;
            }

            // Last, once the fixtures are on.
            copy.Awake = host.Awake;
        }

        var sources = MovingBodies(scene);
        moving = [.. sources.Select(b => copies[b.Body])];
        this.motions = motions;
        if (motions is not null)
        {
            CheckSameStart(sources, motions);
        }

        Bodies = copies.Count;
        Fixtures = copies.Values.Sum(b => b.FixtureList.Count);
    }

    public int Bodies { get; }

    /// <summary>The scene's live dynamic and kinematic bodies that carry colliders, in the order they are copied.</summary>
    internal static List<BodyBinding> MovingBodies(Scene scene)
    {
        var found = new List<BodyBinding>();
        foreach (var obj in scene.AllObjects)
        {
            foreach (var component in obj.Components)
            {
                if (component is Collider { Binding: { Live: true, Owner: { Live: true, IsStatic: false } owner } } && !found.Contains(owner))
                {
                    found.Add(owner);
                }
            }
        }

        return found;
    }

    public int Fixtures { get; }

    /// <summary>One fixed step, with continuous collision off as the engine runs it while no body asks for it.</summary>
    public void Step()
    {
        if (motions is not null && steps < motions.Steps)
        {
            Replay(steps);
        }

        steps++;
        foreach (var (body, extra) in heavier)
        {
            if (body.Awake)
            {
                body.ApplyForce(extra * body.Mass);
            }
        }

        Settings.ContinuousPhysics = false;
        world.Step(FrameClock.FixedStep);
    }

    private void Replay(int step)
    {
        for (var i = 0; i < moving.Length; i++)
        {
            var now = motions!.Before(step, i);
            var was = motions.AfterPrevious(step, i);
            var body = moving[i];
            if (!now.Live)
            {
                if (was.Live)
                {
                    world.Remove(body);
                }

                continue;
            }

            if (now.Position != was.Position || now.Rotation != was.Rotation)
            {
                var p = now.Position;
                body.SetTransform(ref p, now.Rotation);
            }

            if (now.Velocity != was.Velocity)
            {
                body.LinearVelocity = now.Velocity;
            }

            if (now.AngularVelocity != was.AngularVelocity)
            {
                body.AngularVelocity = now.AngularVelocity;
            }

            if (now.Awake != was.Awake)
            {
                body.Awake = now.Awake;
            }
        }
    }

    // The recording comes from another session of the same level and seed; it fits only if that session began the same.
    private void CheckSameStart(List<BodyBinding> sources, RecordedMotions recorded)
    {
        if (recorded.Start.Length != sources.Count)
        {
            throw new InvalidOperationException($"the recording has {recorded.Start.Length} moving bodies, the scene {sources.Count}");
        }

        for (var i = 0; i < sources.Count; i++)
        {
            if (recorded.Start[i].Position != moving[i].Position)
            {
                throw new InvalidOperationException($"moving body {i} starts at {moving[i].Position}, recorded at {recorded.Start[i].Position}");
            }
        }
    }

    private Body CopyBody(Body host, Rigidbody? rigidbody, System.Numerics.Vector2 gravity)
    {
        var copy = world.CreateBody(host.Position, host.Rotation, host.BodyType);
        copy.FixedRotation = host.FixedRotation;
        copy.LinearDamping = host.LinearDamping;
        copy.IgnoreGravity = host.IgnoreGravity;
        copy.SleepingAllowed = host.SleepingAllowed;
        copy.LinearVelocity = host.LinearVelocity;
        if (rigidbody is { GravityScale: not 1f and not 0f, BodyType: Engine.Physics.BodyType.Dynamic })
        {
            var extra = (rigidbody.GravityScale - 1f) * gravity;
            heavier.Add((copy, new AetherVector2(extra.X, extra.Y)));
        }

        return copy;
    }

    private static void CopyFixture(Fixture original, Body onto, bool trigger)
    {
        var fixture = onto.CreateFixture(original.Shape.Clone());
        fixture.Friction = original.Friction;
        fixture.CollisionCategories = original.CollisionCategories;
        fixture.CollidesWith = original.CollidesWith;
        fixture.Tag = trigger ? TriggerTag : null;
    }
}
