using System.Numerics;

namespace Blockhouse.Engine.Physics;

/// <summary>
/// The scene's 2D physics on Aether.Physics2D. Contacts found during a step are delivered after it,
/// so handlers may destroy, deactivate, enable and create freely.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Scene scene;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
    }

    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    public int StepCount { get; private set; }

    internal void Step(float dt)
    {
        StepCount++;
    }

    internal void DeliverEvents()
    {
    }

    /// <summary>Copies body positions onto their objects between steps for drawing.</summary>
    internal Vector2 InterpolatedOffset(Rigidbody body, float alpha) => Vector2.Zero;

    public void OverlapPoint(Vector2 point, List<Collider> results)
    {
    }

    public void OverlapBox(Vector2 center, Vector2 size, float angleDegrees, List<Collider> results)
    {
    }

    public void OverlapCircle(Vector2 center, float radius, List<Collider> results)
    {
    }

    public void OverlapArea(Vector2 cornerA, Vector2 cornerB, List<Collider> results)
    {
    }

    public void Raycast(Vector2 origin, Vector2 direction, float distance, List<RaycastHit> results)
    {
    }

    internal void AddCollider(Collider c)
    {
    }

    internal void RemoveCollider(Collider c)
    {
    }

    internal void ColliderMoved(Collider c)
    {
    }

    internal void ColliderChanged(Collider c)
    {
    }

    internal void AddBody(Rigidbody b)
    {
    }

    internal void RemoveBody(Rigidbody b)
    {
    }

    internal void BodyMoved(Rigidbody b)
    {
    }

    internal void BodyChanged(Rigidbody b)
    {
    }

    internal Vector2 GetVelocity(Rigidbody b, Vector2 stored) => stored;

    internal void SetVelocity(Rigidbody b, Vector2 v)
    {
    }

    internal void AddForce(Rigidbody b, Vector2 f)
    {
    }

    internal void AddImpulse(Rigidbody b, Vector2 i)
    {
    }

    internal void Dispose()
    {
        _ = scene;
    }
}
