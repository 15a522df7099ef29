namespace Tolvane.Engine;

/// <summary>
/// A curve through keyframes, cubic Hermite between neighbouring keys and flat (clamped) outside the keys.
/// As a tween's ease it maps normalised time to progress. Evaluating allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] _keys;
    int _count;

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = Array.Empty<Keyframe>();
        SetKeys(keys ?? Array.Empty<Keyframe>());
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1) return new AnimationCurve(new Keyframe(t0, v1));
        float slope = (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>From (t0, v0) to (t1, v1), leaving and arriving with zero slope.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1) return new AnimationCurve(new Keyframe(t0, v1));
        return new AnimationCurve(new Keyframe(t0, v0, 0f, 0f), new Keyframe(t1, v1, 0f, 0f));
    }

    /// <summary>A copy of the keys, in time order; assigning replaces them (sorted by time).</summary>
    public Keyframe[] keys
    {
        get
        {
            var copy = new Keyframe[_count];
            Array.Copy(_keys, copy, _count);
            return copy;
        }
        set => SetKeys(value ?? Array.Empty<Keyframe>());
    }

    public int length => _count;

    public Keyframe this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _keys[index];
        }
    }

    /// <summary>
    /// Adds a key whose tangents follow its neighbours (the slope between them; flat when alone).
    /// Returns its index, or -1 when a key already sits at that time.
    /// </summary>
    public int AddKey(float time, float value)
    {
        int at = InsertionIndex(time);
        if (at < 0) return -1;
        float slope = 0f;
        bool hasPrev = at > 0, hasNext = at < _count;
        if (hasPrev && hasNext) slope = Slope(_keys[at - 1].time, _keys[at - 1].value, _keys[at].time, _keys[at].value);
        else if (hasPrev) slope = Slope(_keys[at - 1].time, _keys[at - 1].value, time, value);
        else if (hasNext) slope = Slope(time, value, _keys[at].time, _keys[at].value);
        return Insert(at, new Keyframe(time, value, slope, slope));
    }

    /// <summary>Adds a key as given. Returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int at = InsertionIndex(key.time);
        return at < 0 ? -1 : Insert(at, key);
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        Array.Copy(_keys, index + 1, _keys, index, _count - index - 1);
        _count--;
    }

    /// <summary>The curve's value at <paramref name="time"/>; 0 with no keys.</summary>
    public float Evaluate(float time)
    {
        int n = _count;
        if (n == 0) return 0f;
        var k = _keys;
        if (n == 1 || !(time > k[0].time)) return k[0].value; // NaN lands here too
        if (time >= k[n - 1].time) return k[n - 1].value;

        // Last key at or before the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid; else hi = mid;
        }
        ref readonly var a = ref k[lo];
        ref readonly var b = ref k[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        // An infinite tangent is a step: hold the value until the next key.
        if (!float.IsFinite(a.outTangent) || !float.IsFinite(b.inTangent)) return a.value;

        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    static float Slope(float t0, float v0, float t1, float v1) => t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);

    void SetKeys(Keyframe[] keys)
    {
        var copy = new Keyframe[keys.Length];
        Array.Copy(keys, copy, keys.Length);
        // Stable by time, so keys given in order stay in order.
        var idx = new int[copy.Length];
        for (int i = 0; i < idx.Length; i++) idx[i] = i;
        Array.Sort(idx, (x, y) => copy[x].time != copy[y].time ? copy[x].time.CompareTo(copy[y].time) : x.CompareTo(y));
        _keys = new Keyframe[Math.Max(4, copy.Length)];
        for (int i = 0; i < idx.Length; i++) _keys[i] = copy[idx[i]];
        _count = copy.Length;
    }

    int InsertionIndex(float time)
    {
        if (float.IsNaN(time)) throw new ArgumentException("a key's time cannot be NaN", nameof(time));
        int i = 0;
        while (i < _count && _keys[i].time < time) i++;
        if (i < _count && _keys[i].time == time) return -1;
        return i;
    }

    int Insert(int at, Keyframe key)
    {
        if (_count == _keys.Length) Array.Resize(ref _keys, Math.Max(4, _keys.Length * 2));
        Array.Copy(_keys, at, _keys, at + 1, _count - at);
        _keys[at] = key;
        _count++;
        return at;
    }
}
