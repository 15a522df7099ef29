using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// Trigger contacts between moving bodies and colliders, and sphere casts. Every enabled collider is
/// filed in a uniform hash grid by its world bounds; moved colliders are re-filed lazily, at the start
/// of a step and before a query, so the cost of a step follows the bodies and what moves, not the
/// size of the scene.
/// </summary>
public sealed class PhysicsWorld
{
    public const float DefaultCellSize = 4f;

    readonly Scene _scene;
    float _accumulator;

    readonly SpatialGrid _grid = new(DefaultCellSize);
    readonly List<Collider> _colliders = new();   // every enabled collider; PhysicsSlot indexes it
    readonly List<Collider> _refresh = new();     // enabled or moved since they were last filed
    readonly List<Rigidbody> _bodies = new();     // in enable order
    // Sized for a busy step up front, so that play does not grow them frame after frame.
    readonly List<TriggerEvent> _events = new(32);
    readonly List<TriggerEvent> _enters = new(32);
    readonly List<Collider> _candidates = new(64);
    readonly List<Collider> _gathered = new(64);
    int _stamp;

    readonly struct TriggerEvent
    {
        public readonly Rigidbody Body;
        public readonly Collider Self, Other;
        public readonly bool Enter;
        public readonly int BodySerial, SelfSerial, OtherSerial;

        public TriggerEvent(Rigidbody body, in TriggerContact c, bool enter)
        {
            Body = body; Self = c.Self; Other = c.Other; Enter = enter;
            BodySerial = body.Serial; SelfSerial = c.Self.Serial; OtherSerial = c.Other.Serial;
        }
    }

    internal PhysicsWorld(Scene scene) { _scene = scene; }

    /// <summary>Edge of a grid cell in world units. Changing it re-files every collider.</summary>
    public float CellSize
    {
        get => _grid.CellSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "cell size must be a positive number");
            if (value == _grid.CellSize) return;
            _grid.Clear();
            _grid.SetCellSize(value);
            for (int i = 0; i < _colliders.Count; i++)
            {
                var c = _colliders[i];
                c.InGrid = false;
                c.Oversized = false;
                if (!c.Queued) _grid.Insert(c);
            }
        }
    }

    /// <summary>Enabled colliders in the world.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Enabled bodies in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>
    /// Makes room in the trigger world for every collider enabled now, where they are now, so that the
    /// fixed step that first files them (a whole level laid out at start) allocates nothing. Nothing is
    /// filed or changed: a host calls this while loading.
    /// </summary>
    public void Reserve()
    {
        long entries = 0;
        foreach (var c in _colliders)
        {
            long cells = _grid.CellCount(c.bounds);
            if (cells <= SpatialGrid.MaxCellsPerCollider) entries += cells;
        }
        _grid.Reserve((int)Math.Min(entries, 1 << 24));
    }

    internal void Accumulate(float scaledDelta) => _accumulator += scaledDelta;

    internal bool TakeFixedStep(float step)
    {
        if (step <= 0f || _accumulator + 1e-6f < step) return false;
        _accumulator -= step;
        if (_accumulator < 0f) _accumulator = 0f;
        return true;
    }

    // ---- membership ----

    internal void OnColliderEnabled(Collider c)
    {
        if (c.PhysicsSlot >= 0) return;
        c.Serial++;
        c.PhysicsSlot = _colliders.Count;
        _colliders.Add(c);
        // Shape values are often set right after AddComponent, so the geometry is read at the next refresh.
        c.BoundsDirty = true;
        Queue(c);
        SetBody(c, FindBody(c));
    }

    internal void OnColliderDisabled(Collider c)
    {
        if (c.PhysicsSlot < 0) return;
        c.Serial++;
        int i = c.PhysicsSlot, last = _colliders.Count - 1;
        _colliders[i] = _colliders[last];
        _colliders[i].PhysicsSlot = i;
        _colliders.RemoveAt(last);
        c.PhysicsSlot = -1;
        _grid.Remove(c);
        SetBody(c, null);
        // Contacts with a vanished collider end without a call.
        for (int b = 0; b < _bodies.Count; b++) DropContacts(_bodies[b], c);
    }

    internal void OnColliderMoved(Collider c) => Queue(c);

    internal void OnBodyEnabled(Rigidbody b)
    {
        if (b.InWorld) return;
        b.Serial++;
        b.InWorld = true;
        b.Contacts.Clear();
        _bodies.Add(b);
        AdoptSubtree(b.gameObject);
    }

    internal void OnBodyDisabled(Rigidbody b)
    {
        if (!b.InWorld) return;
        b.Serial++;
        b.InWorld = false;
        b.Contacts.Clear();
        _bodies.Remove(b);
        // Its colliders stay in the world, as plain colliders or those of an enclosing body.
        for (int i = b.Colliders.Count - 1; i >= 0; i--)
        {
            var c = b.Colliders[i];
            SetBody(c, FindBody(c));
        }
        b.Colliders.Clear();
    }

    void Queue(Collider c)
    {
        if (c.Queued) return;
        c.Queued = true;
        _refresh.Add(c);
    }

    /// <summary>The nearest enabled body on the collider's object or above it.</summary>
    static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.InWorld) return rb;
        }
        return null;
    }

    void AdoptSubtree(SceneObject go)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.PhysicsSlot >= 0) SetBody(c, FindBody(c));
        var ch = go.transform.Children;
        for (int i = 0; i < ch.Count; i++) AdoptSubtree(ch[i].gameObject);
    }

    void SetBody(Collider c, Rigidbody? body)
    {
        var old = c.Body;
        if (old == body) return;
        if (old != null)
        {
            old.Colliders.Remove(c);
            // A collider that changes hands leaves its old body's contacts quietly.
            var list = old.Contacts;
            for (int i = list.Count - 1; i >= 0; i--)
                if (list[i].Self == c) list.RemoveAt(i);
        }
        c.Body = body;
        if (body != null)
        {
            var cols = body.Colliders;
            int at = cols.Count;
            while (at > 0 && cols[at - 1].CreationIndex > c.CreationIndex) at--;
            cols.Insert(at, c);
        }
    }

    static void DropContacts(Rigidbody b, Collider c)
    {
        var list = b.Contacts;
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var k = list[r];
            if (k.Self == c || k.Other == c) continue;
            list[w++] = k;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    // ---- refresh ----

    void RefreshMoved()
    {
        // A refresh never moves anything, so the list cannot grow while it is walked.
        for (int i = 0; i < _refresh.Count; i++)
        {
            var c = _refresh[i];
            c.Queued = false;
            if (c.PhysicsSlot < 0) continue;
            c.CaptureGeometry();
            c.BoundsDirty = false;
            _grid.Update(c);
            // A move may be a change of parent, into or out of a body.
            SetBody(c, FindBody(c));
        }
        _refresh.Clear();
    }

    // ---- the fixed step ----

    internal void Step()
    {
        float dt = _scene.Runtime.Clock.FixedDeltaTime;

        // 1. Bodies move by their velocity.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.isKinematic) continue;
            var v = b.velocity;
            if (v == Vector3.Zero || !float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) continue;
            var t = b.transform;
            t.position += v * dt;
        }

        // 2. File what moved; re-read the bodies' own shapes too, which game code may resize in place.
        RefreshMoved();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var cols = _bodies[i].Colliders;
            for (int k = 0; k < cols.Count; k++)
            {
                var c = cols[k];
                c.CaptureGeometry();
                c.BoundsDirty = false;
                _grid.Update(c);
            }
        }

        // 3. Find every body's contacts and compare them with the last step's; nothing is called yet.
        _events.Clear();
        for (int i = 0; i < _bodies.Count; i++) Collect(_bodies[i]);

        // 4. Deliver. Handlers may move, enable or deactivate anything: each call checks that its
        //    receiver, and for an enter both colliders, are still the ones the contact was found with.
        for (int i = 0; i < _events.Count; i++) Deliver(_events[i]);
        _events.Clear();
    }

    void Collect(Rigidbody body)
    {
        var current = body.Scratch;
        current.Clear();
        var cols = body.Colliders;
        for (int k = 0; k < cols.Count; k++)
        {
            var self = cols[k];
            _candidates.Clear();
            Gather(self.WorldBounds, ++_stamp, _candidates);
            for (int j = 0; j < _candidates.Count; j++)
            {
                var other = _candidates[j];
                if (other.Body == body) continue;
                if (!self.isTrigger && !other.isTrigger) continue;
                if (!CollisionMath.Overlaps(self, other)) continue;
                current.Add(new TriggerContact(self, other));
            }
        }
        _candidates.Clear();
        if (current.Count > 1) current.Sort(TriggerContact.Order);

        // Both lists are in the same order: one merge finds what ended and what began.
        var previous = body.Contacts;
        int p = 0, q = 0;
        while (p < previous.Count || q < current.Count)
        {
            int cmp = p >= previous.Count ? 1 : q >= current.Count ? -1 : TriggerContact.Compare(previous[p], current[q]);
            if (cmp == 0) { p++; q++; }
            else if (cmp < 0) _events.Add(new TriggerEvent(body, previous[p++], false));
            else _enters.Add(new TriggerEvent(body, current[q++], true));
        }
        // A body hears what it left before what it touched.
        for (int i = 0; i < _enters.Count; i++) _events.Add(_enters[i]);
        _enters.Clear();

        body.Contacts = current;
        body.Scratch = previous;
        previous.Clear();
    }

    void Deliver(in TriggerEvent e)
    {
        var body = e.Body;
        if (body.Serial != e.BodySerial || !body.InWorld) return;
        if (e.Enter && (e.Self.Serial != e.SelfSerial || e.Other.Serial != e.OtherSerial)) return;
        var go = body.gameObject;
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!go.activeInHierarchy) return;
            var c = comps[i];
            if (!c.IsEnabledLive || (c.Hooks & LifecycleMask.Trigger) == 0) continue;
            try
            {
                if (e.Enter) c.CallTriggerEnter(e.Other);
                else c.CallTriggerExit(e.Other);
            }
            catch (Exception ex)
            {
                c.LogFault(ex, e.Enter ? "OnTriggerEnter" : "OnTriggerExit");
            }
        }
    }

    // ---- queries ----

    /// <summary>
    /// The first collider that a sphere of <paramref name="radius"/> moving from <paramref name="origin"/>
    /// along <paramref name="direction"/> touches within <paramref name="maxDistance"/>, triggers included.
    /// A collider the sphere already touches at the start is hit at distance 0.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        hit = default;
        if (float.IsNaN(radius) || !IsFinite(origin)) return false;
        RefreshMoved();
        return Cast(origin, MathF.Max(0f, radius), direction, maxDistance, layerMask, out hit);
    }

    /// <summary>The first collider on the ray; one that contains the origin is hit at distance 0.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        hit = default;
        if (!IsFinite(origin)) return false;
        RefreshMoved();
        return Cast(origin, 0f, direction, maxDistance, layerMask, out hit);
    }

    /// <summary>
    /// Clears <paramref name="results"/> and fills it with every collider touching the sphere whose
    /// object's layer is in the mask, in creation order; returns how many.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (float.IsNaN(radius) || !IsFinite(center)) return 0;
        RefreshMoved();
        float r = MathF.Max(0f, radius);
        var region = new Bounds(center - new Vector3(r), center + new Vector3(r));
        _gathered.Clear();
        Gather(region, ++_stamp, _gathered);
        for (int i = 0; i < _gathered.Count; i++)
        {
            var c = _gathered[i];
            if ((layerMask & (1 << c.gameObject.layer)) == 0) continue;
            if (CollisionMath.SphereTouches(c, center, r)) results.Add(c);
        }
        _gathered.Clear();
        if (results.Count > 1) results.Sort(CreationOrder);
        return results.Count;
    }

    /// <summary>Grid cells when that is cheaper than looking at every collider, every collider otherwise.</summary>
    void Gather(in Bounds region, int stamp, List<Collider> into)
    {
        if (_grid.CellCount(region) <= _colliders.Count)
        {
            _grid.Gather(region, stamp, into);
            return;
        }
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.InGrid && c.QueryStamp != stamp && c.WorldBounds.Intersects(region)) { c.QueryStamp = stamp; into.Add(c); }
        }
    }

    bool Cast(Vector3 origin, float r, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (_colliders.Count == 0) return false;
        float len = direction.Length();
        Vector3 d = len > 1e-12f && float.IsFinite(len) ? direction / len : Vector3.Zero;
        float max = maxDistance >= 0f ? maxDistance : 0f; // NaN and negative: only what touches the start
        if (d == Vector3.Zero) max = 0f;

        // Clip the path to what the grid holds, so an unbounded cast walks no empty space.
        if (!_grid.TryGetExtents(out var emin, out var emax)) return false;
        var grow = new Vector3(r + 1e-3f);
        if (!CollisionMath.RayBox(origin, d, emin - grow, emax + grow, max, out float ta)) return false;
        float tb = ExitDistance(origin, d, emin - grow, emax + grow, max);

        int stamp = ++_stamp;
        Collider? best = null;
        float bestT = float.PositiveInfinity;
        float cs = _grid.CellSize;
        double segments = Math.Max(1.0, Math.Ceiling((tb - ta) / cs));
        double perSegment = Math.Pow(Math.Ceiling(2f * r / cs) + 3.0, 3);

        if (segments * perSegment > _colliders.Count)
        {
            // A long or fat cast touches more cells than there are colliders: look at each once.
            for (int i = 0; i < _colliders.Count; i++)
                if (_colliders[i].InGrid) Consider(_colliders[i], origin, d, r, max, layerMask, ref best, ref bestT);
        }
        else
        {
            // March segment by segment; a collider's hit point lies in the segment it is found from
            // or an earlier one, so once the best hit is behind the segment's end nothing can beat it.
            int n = (int)segments;
            for (int s = 0; s < n; s++)
            {
                float t0 = ta + s * cs, t1 = s == n - 1 ? tb : MathF.Min(tb, t0 + cs);
                var p0 = origin + d * t0;
                var p1 = origin + d * t1;
                var seg = new Bounds(Vector3.Min(p0, p1) - new Vector3(r), Vector3.Max(p0, p1) + new Vector3(r));
                _candidates.Clear();
                _grid.Gather(seg, stamp, _candidates);
                for (int i = 0; i < _candidates.Count; i++) Consider(_candidates[i], origin, d, r, max, layerMask, ref best, ref bestT);
                if (best != null && bestT <= t1) break;
            }
            _candidates.Clear();
        }

        if (best == null) return false;
        hit.collider = best;
        hit.distance = bestT;
        hit.point = CollisionMath.ClosestPoint(best, origin + d * bestT);
        return true;
    }

    static void Consider(Collider c, Vector3 o, Vector3 d, float r, float max, int layerMask, ref Collider? best, ref float bestT)
    {
        if ((layerMask & (1 << c.gameObject.layer)) == 0) return;
        if (!CollisionMath.Sweep(c, o, d, r, max, out float t)) return;
        if (t < bestT || (t == bestT && best != null && c.CreationIndex < best.CreationIndex))
        {
            best = c;
            bestT = t;
        }
    }

    /// <summary>Where the ray leaves the box (the box is known to be entered within <paramref name="max"/>).</summary>
    static float ExitDistance(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float limit)
    {
        float tmax = limit;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            if (MathF.Abs(da) < 1e-12f) continue;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            float t = ((da > 0f ? hi : lo) - oa) / da;
            if (t < tmax) tmax = t;
        }
        return MathF.Max(0f, tmax);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static readonly Comparison<Collider> CreationOrder = static (a, b) => a.CreationIndex.CompareTo(b.CreationIndex);
}
