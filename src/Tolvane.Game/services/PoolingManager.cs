using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Every block, gem, enemy, shot and effect of the run, made once at start and then only activated and
/// deactivated. A request returns the first free object of the list with the asked layer (and tag).
/// Free objects are indexed per layer and per layer and tag, in list order, so a request does not walk
/// the whole list: a small member component on each pooled object reports its activation changes, and
/// the object itself reports a new tag or layer, so a free object is always filed under its current key.
/// </summary>
public sealed class PoolingManager : SceneSingleton<PoolingManager>
{
    public List<PoolObject> listObjectsToPool = new();
    public List<SceneObject> listPooledObjects = new();

    readonly FreeSet?[] _freeByLayer = new FreeSet?[32];
    readonly Dictionary<(int layer, string tag), FreeSet> _freeByLayerTag = new();
    readonly Dictionary<ObjectTemplate, ObjectTemplate> _memberTemplates = new(ReferenceEqualityComparer.Instance);
    Slot[] _slots = new Slot[256];

    // What the index knows about one entry of the list.
    struct Slot
    {
        public Member? member;
        public bool indexed;   // present in the free sets below
        public int layer;
        public string tag;
        public FreeSet? tagSet;
    }

    protected override void Start() => FillPool();

    void FillPool()
    {
        listPooledObjects = new List<SceneObject>();
        ClearIndex();
        var rng = scene.Runtime.Random;
        foreach (var group in listObjectsToPool)
        {
            if (group == null) continue;
            for (int pass = 0; pass < group.nCount; pass++)
            {
                var templates = group.goToBePooled;
                if (templates == null || templates.Length == 0) continue;
                int n = templates.Length;
                for (int k = 0; k < n; k++)
                {
                    var template = templates[rng.Range(0, n)];
                    if (template != null) CreatePooled(template);
                }
            }
        }
        // All of them may be in play at once (a long wave keeps its spent balls): the scene's lists make
        // room now rather than growing in play.
        scene.ReserveRoomFor(listPooledObjects);
    }

    /// <summary>A free object of the layer (and, when the tag is not empty, of the tag), still inactive; or null.</summary>
    public SceneObject? GetPooledObject(string? strLayer, string? strTag)
    {
        int layer = strLayer == null ? -1 : scene.Runtime.Layers.NameToLayer(strLayer);
        if (layer >= 0)
        {
            var set = string.IsNullOrEmpty(strTag) ? _freeByLayer[layer] : FindTagSet(layer, strTag);
            while (set != null)
            {
                int i = set.First();
                if (i < 0) break;
                if (IsStillFree(i)) return listPooledObjects[i];
            }
        }
        return Grow(strLayer, strTag);
    }

    SceneObject? Grow(string? strLayer, string? strTag)
    {
        foreach (var group in listObjectsToPool)
        {
            if (group == null || group.goToBePooled == null || group.goToBePooled.Length == 0) continue;
            if (group.strLayerName != strLayer || !group.bExpandableList) continue;
            ObjectTemplate? chosen = null;
            foreach (var t in group.goToBePooled)
                if (t != null && t.Tag == strTag) { chosen = t; break; }
            chosen ??= group.goToBePooled[0];
            return chosen == null ? null : CreatePooled(chosen);
        }
        return null;
    }

    public void ReleasePooledObject(SceneObject? go, bool bScaleDown)
    {
        if (!go.Exists()) return;
        go!.transform.SetParent(null, true);
        go.SetActive(false);
        if (bScaleDown) go.transform.localScale = Vector3.Zero;
    }

    /// <summary>Quietly gives back every object in use of the layer; returns how many.</summary>
    public int ReleaseInUse(string strLayer)
    {
        DropDestroyedEntries();
        int count = 0;
        for (int i = 0; i < listPooledObjects.Count; i++)
        {
            var go = listPooledObjects[i];
            if (!go.Exists() || !go.activeInHierarchy || go.layerName != strLayer) continue;
            ReleasePooledObject(go, false);
            count++;
        }
        return count;
    }

    /// <summary>Releases every object in use of the layer, or of every layer when none is given.</summary>
    public void ReleaseAllPooledObjects(string? strLayer)
    {
        DropDestroyedEntries();
        bool byLayer = !string.IsNullOrEmpty(strLayer);
        int count = 0;
        for (int i = 0; i < listPooledObjects.Count; i++)
        {
            var go = listPooledObjects[i];
            if (!go.Exists() || !go.activeInHierarchy) continue;
            if (byLayer)
            {
                if (go.layerName != strLayer) continue;
                count++;
            }
            ReleasePooledObject(go, false);
        }
        Log.Write("<color='blue'>Released by layer </color> <color='white'>" + (strLayer ?? "") + "</color><color='green'> "
                  + count.ToString(System.Globalization.CultureInfo.InvariantCulture) + "</color>");
    }

    // ---- making pooled objects ----

    SceneObject CreatePooled(ObjectTemplate template)
    {
        var go = scene.Instantiate(MemberTemplate(template));
        go.SetActive(false);
        int index = listPooledObjects.Count;
        listPooledObjects.Add(go);
        if (index >= _slots.Length) Array.Resize(ref _slots, Math.Max(_slots.Length * 2, index + 1));
        var member = go.GetComponent<Member>()!;
        member.Pool = this;
        member.Index = index;
        go.KeyChanged += KeyChangedHandler;
        _slots[index] = new Slot { member = member, tag = "" };
        MarkFree(index);
        return go;
    }

    // The member is built first so that it hears activation changes before the object's own components do.
    ObjectTemplate MemberTemplate(ObjectTemplate template)
    {
        if (_memberTemplates.TryGetValue(template, out var wrapped)) return wrapped;
        wrapped = new ObjectTemplate(template.Name, go =>
        {
            go.AddComponent<Member>();
            template.Build(go);
        }, template.Tag, template.LayerName);
        _memberTemplates[template] = wrapped;
        return wrapped;
    }

    // ---- the free index ----

    void MarkFree(int index)
    {
        ref var s = ref _slots[index];
        var go = listPooledObjects[index];
        if (s.indexed)
        {
            if (s.layer == go.layer && ReferenceEquals(s.tag, go.tag)) return;
            Unindex(index);
        }
        s.layer = go.layer;
        if (s.tagSet == null || !ReferenceEquals(s.tag, go.tag) || s.tagSet.Layer != s.layer)
        {
            s.tag = go.tag;
            s.tagSet = TagSet(s.layer, s.tag);
        }
        (_freeByLayer[s.layer] ??= new FreeSet(s.layer)).Add(index);
        s.tagSet.Add(index);
        s.indexed = true;
    }

    void Unindex(int index)
    {
        ref var s = ref _slots[index];
        if (!s.indexed) return;
        _freeByLayer[s.layer]?.Remove(index);
        s.tagSet?.Remove(index);
        s.indexed = false;
    }

    // Guards the index against an object destroyed or activated without its member hearing of it.
    bool IsStillFree(int index)
    {
        var go = listPooledObjects[index];
        if (go.IsDestroyed || go.activeInHierarchy) { Unindex(index); return false; }
        return true;
    }

    FreeSet? FindTagSet(int layer, string tag) => _freeByLayerTag.TryGetValue((layer, tag), out var set) ? set : null;

    FreeSet TagSet(int layer, string tag)
    {
        if (_freeByLayerTag.TryGetValue((layer, tag), out var set)) return set;
        set = new FreeSet(layer);
        _freeByLayerTag[(layer, tag)] = set;
        return set;
    }

    void ClearIndex()
    {
        for (int i = 0; i < _freeByLayer.Length; i++) _freeByLayer[i]?.Clear();
        foreach (var set in _freeByLayerTag.Values) set.Clear();
        Array.Clear(_slots);
    }

    void DropDestroyedEntries()
    {
        int w = 0;
        for (int i = 0; i < listPooledObjects.Count; i++)
            if (listPooledObjects[i].Exists()) listPooledObjects[w++] = listPooledObjects[i];
        if (w == listPooledObjects.Count) return;
        listPooledObjects.RemoveRange(w, listPooledObjects.Count - w);
        // Indices moved: rebuild the index from the objects as they are now.
        var members = new Member?[listPooledObjects.Count];
        for (int i = 0; i < listPooledObjects.Count; i++) members[i] = listPooledObjects[i].GetComponent<Member>();
        ClearIndex();
        for (int i = 0; i < listPooledObjects.Count; i++)
        {
            var m = members[i];
            _slots[i] = new Slot { member = m, tag = "" };
            if (m == null) continue;
            m.Index = i;
            if (!listPooledObjects[i].activeInHierarchy) MarkFree(i);
        }
    }

    void OnMemberEnabled(Member m)
    {
        if (IsOwn(m)) Unindex(m.Index);
    }

    void OnMemberDisabled(Member m)
    {
        if (IsOwn(m) && !m.gameObject.IsDestroyed) MarkFree(m.Index);
    }

    // One shared handler for every pooled object; the member is the object's first component.
    static readonly Action<SceneObject> KeyChangedHandler = static go =>
    {
        var m = go.GetComponent<Member>();
        if (m?.Pool != null && m.Pool.IsOwn(m)) m.Pool.OnKeyChanged(m.Index);
    };

    // A free object moves to the sets of its new key; one in use is filed when it comes back.
    void OnKeyChanged(int index)
    {
        if (_slots[index].indexed) MarkFree(index);
    }

    bool IsOwn(Member m) => m.Index >= 0 && m.Index < listPooledObjects.Count && ReferenceEquals(_slots[m.Index].member, m);

    /// <summary>Sits on every pooled object and tells the pool when the object becomes free or in use.</summary>
    public sealed class Member : Component
    {
        internal PoolingManager? Pool;
        internal int Index = -1;

        protected override void OnEnable() => Pool?.OnMemberEnabled(this);
        protected override void OnDisable() => Pool?.OnMemberDisabled(this);
        protected override void OnDestroy() { if (Pool != null && Pool.IsOwn(this)) Pool.Unindex(Index); }
    }

    /// <summary>A set of list indices with a cheap lowest member: a bit per index and a bit per non-empty word.</summary>
    sealed class FreeSet
    {
        ulong[] _words = new ulong[4];
        ulong[] _summary = new ulong[1];

        public FreeSet(int layer) { Layer = layer; }

        public int Layer { get; }
        public int Count { get; private set; }

        public void Add(int i)
        {
            int w = i >> 6;
            if (w >= _words.Length)
            {
                Array.Resize(ref _words, Math.Max(_words.Length * 2, w + 1));
                Array.Resize(ref _summary, (_words.Length + 63) >> 6);
            }
            ulong bit = 1UL << (i & 63);
            if ((_words[w] & bit) != 0) return;
            if (_words[w] == 0) _summary[w >> 6] |= 1UL << (w & 63);
            _words[w] |= bit;
            Count++;
        }

        public void Remove(int i)
        {
            int w = i >> 6;
            if (w >= _words.Length) return;
            ulong bit = 1UL << (i & 63);
            if ((_words[w] & bit) == 0) return;
            _words[w] &= ~bit;
            if (_words[w] == 0) _summary[w >> 6] &= ~(1UL << (w & 63));
            Count--;
        }

        public int First()
        {
            for (int s = 0; s < _summary.Length; s++)
            {
                ulong x = _summary[s];
                if (x == 0) continue;
                int w = (s << 6) + BitOperations.TrailingZeroCount(x);
                return (w << 6) + BitOperations.TrailingZeroCount(_words[w]);
            }
            return -1;
        }

        public void Clear()
        {
            Array.Clear(_words);
            Array.Clear(_summary);
            Count = 0;
        }
    }
}
