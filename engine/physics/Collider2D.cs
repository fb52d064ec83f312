using System.Numerics;

namespace Ringwing.Engine;

/// <summary>A trigger shape on an object; contacts reach every component of both objects.</summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset;
    internal int physicsId;
    // this step's place in the registration order and bounds, filled once per step for the broad test
    internal int physicsSlot;
    internal bool physicsLive;
    internal Vector2 boundsMin, boundsMax;
    internal Physics2D.Shape shape;
    internal override bool WantsUpdate => false;

    protected override void OnEnable() => gameObject.World.Physics.Add(this);
    protected override void OnDisable() => gameObject.World.Physics.Remove(this);

    /// <summary>Bounds in world space, for the broad test.</summary>
    internal abstract void GetBounds(out Vector2 min, out Vector2 max);
    internal Vector2 WorldCenter
    {
        get
        {
            var p = Transform.Position;
            return CenterAt(new Vector2(p.X, p.Y), Transform.LossyScale);
        }
    }

    /// <summary>The world centre, given the object's world position and <see cref="Transform.LossyScale"/>.</summary>
    internal Vector2 CenterAt(Vector2 position, Vector3 lossyScale) =>
        new(position.X + Offset.X * lossyScale.X, position.Y + Offset.Y * lossyScale.Y);
}
