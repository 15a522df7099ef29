using System.Numerics;

namespace Tolvane.Engine;

/// <summary>Trigger contacts between moving bodies and colliders, and sphere casts.</summary>
public sealed class PhysicsWorld
{
    readonly Scene _scene;
    float _accumulator;

    internal PhysicsWorld(Scene scene) { _scene = scene; }

    internal void Accumulate(float scaledDelta) => _accumulator += scaledDelta;

    internal bool TakeFixedStep(float step)
    {
        if (step <= 0f || _accumulator + 1e-6f < step) return false;
        _accumulator -= step;
        if (_accumulator < 0f) _accumulator = 0f;
        return true;
    }

    internal void OnColliderEnabled(Collider c) { }
    internal void OnColliderDisabled(Collider c) { }
    internal void OnColliderMoved(Collider c) { }
    internal void OnBodyEnabled(Rigidbody b) { }
    internal void OnBodyDisabled(Rigidbody b) { }
    internal void Step() { }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        return false;
    }
}
