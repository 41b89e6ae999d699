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
/// a sleeping body (a force would wake it), as in the engine. What the engine adds on top of this (its bookkeeping,
/// contact events, behaviours) is the difference.
/// </summary>
public sealed class BareAetherWorld
{
    private static readonly object TriggerTag = new();

    private readonly AetherWorld world;
    private readonly List<(Body Body, AetherVector2 ExtraGravity)> heavier = [];

    public BareAetherWorld(Scene scene)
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

        Bodies = copies.Count;
        Fixtures = copies.Values.Sum(b => b.FixtureList.Count);
    }

    public int Bodies { get; }

    public int Fixtures { get; }

    /// <summary>One fixed step, with continuous collision off as the engine runs it while no body asks for it.</summary>
    public void Step()
    {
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
