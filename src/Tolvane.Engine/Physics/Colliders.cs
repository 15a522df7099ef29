using System.Numerics;

namespace Tolvane.Engine;

/// <summary>Axis-aligned bounds in world space.</summary>
public struct Bounds
{
    public Vector3 min, max;
    public Bounds(Vector3 min, Vector3 max) { this.min = min; this.max = max; }
    public Vector3 center => (min + max) * 0.5f;
    public Vector3 size => max - min;
    public bool Intersects(in Bounds o) => min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;
    public bool Contains(Vector3 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
}

/// <summary>
/// A collision volume. Contacts with a moving body are reported as trigger enter / exit.
/// The trigger world reads the shape (size, radius, center) when the collider is enabled or its
/// transform changes; a body's colliders are also re-read every fixed step.
/// </summary>
public abstract class Collider : Component
{
    public bool isTrigger = true;
    public Vector3 center;

    internal int PhysicsSlot = -1;
    internal bool BoundsDirty = true;

    // Trigger-world bookkeeping; only PhysicsWorld touches these.
    internal Bounds WorldBounds;
    internal Vector3 WorldCenter;   // spheres
    internal float WorldRadius;     // spheres
    internal bool IsSphere;
    internal bool Queued;           // waiting in the world's refresh list
    internal bool InGrid;
    internal bool Oversized;        // too many cells: kept in a list every query looks at
    internal int CellMinX, CellMinY, CellMinZ, CellMaxX, CellMaxY, CellMaxZ;
    internal int QueryStamp;
    internal int Serial;            // bumped on every enable and disable
    internal Rigidbody? Body;

    /// <summary>The world bounds the trigger world uses.</summary>
    public abstract Bounds bounds { get; }

    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    internal void OnMoved()
    {
        if (!BoundsDirty && IsEnabledLive) scene.Physics.OnColliderMoved(this);
        BoundsDirty = true;
    }

    /// <summary>Reads the transform and shape into the cached world geometry.</summary>
    internal abstract void CaptureGeometry();
}

/// <summary>A box. The trigger world treats it by its world axis-aligned bounds, so a rotated box is a little larger.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    public override Bounds bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            var c = Vector3.Transform(center, m);
            var h = size * 0.5f;
            // Extent of the oriented box along each world axis.
            var ex = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            return new Bounds(c - ex, c + ex);
        }
    }

    internal override void CaptureGeometry()
    {
        IsSphere = false;
        WorldBounds = bounds;
    }
}

public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    public Vector3 worldCenter => transform.TransformPoint(center);

    public float worldRadius
    {
        get
        {
            var s = transform.lossyScale;
            return radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override Bounds bounds
    {
        get
        {
            var c = worldCenter; float r = worldRadius;
            return new Bounds(c - new Vector3(r), c + new Vector3(r));
        }
    }

    internal override void CaptureGeometry()
    {
        IsSphere = true;
        WorldCenter = worldCenter;
        WorldRadius = MathF.Abs(worldRadius);
        WorldBounds = new Bounds(WorldCenter - new Vector3(WorldRadius), WorldCenter + new Vector3(WorldRadius));
    }
}

/// <summary>Marks a moving body. Its velocity moves it each fixed step unless it is kinematic.</summary>
public sealed class Rigidbody : Component
{
    public Vector3 velocity;
    public bool isKinematic;

    // Trigger-world bookkeeping; only PhysicsWorld touches these.
    internal readonly List<Collider> Colliders = new();  // in creation order
    internal List<TriggerContact> Contacts = new(16);     // sorted, see TriggerContact.Compare
    internal List<TriggerContact> Scratch = new(16);
    internal int Serial;
    internal bool InWorld;
}

public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public float distance;
    public SceneObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
