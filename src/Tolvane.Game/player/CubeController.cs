using System.Numerics;
using System.Runtime.CompilerServices;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// On every block (frame blocks included) and every gem: the block's health, its cracked picture,
/// and its way back to the pool when it is dug away, collected, or the level is won.
/// </summary>
public sealed class CubeController : Component
{
    public const string strTagGem = Tags.Gem;
    public const string strOffsetPB = ShaderProperty.OffsetPB;

    /// <summary>Cells of the 2 × 2 block sheet: intact, lightly, more and most cracked.</summary>
    public static readonly Vector4 OffsetIntact = BlockSheetPicture.Intact;
    public static readonly Vector4 OffsetHealth3 = BlockSheetPicture.LightlyCracked;
    public static readonly Vector4 OffsetHealth2 = BlockSheetPicture.MoreCracked;
    public static readonly Vector4 OffsetHealth1 = BlockSheetPicture.MostCracked;

    public int cubeHealth;
    public int cubeMaxHealth = 1;
    public MeshRenderer? myRenderer;
    MaterialPropertyBlock? mpb;

    FieldEvents? _events;
    int _eventsSlot = -1;

    /// <summary>
    /// Puts the controller on a block or gem template being built; the renderer must already be on it.
    /// </summary>
    public static CubeController AddTo(SceneObject go, int cubeMaxHealth)
    {
        var c = go.AddComponent<CubeController>();
        c.cubeMaxHealth = cubeMaxHealth;
        c.myRenderer = go.GetComponent<MeshRenderer>();
        return c;
    }

    /// <summary>Raised when a dig takes the block's health to 0, just before it goes back to the pool.</summary>
    public event Action<CubeController>? Broken;

    /// <summary>True while the controller hears the field's events (its object is in use).</summary>
    public bool IsListening => _eventsSlot >= 0;

    protected override void Awake()
    {
        // Made with the object and filled once, so that the first hit in play allocates nothing.
        mpb = new MaterialPropertyBlock();
        SetOffset(OffsetIntact);
    }

    protected override void OnEnable()
    {
        var hub = LevelManager.InstanceOrNull?.controller;
        if (hub != null)
        {
            _events = FieldEvents.For(hub);
            _events.Add(this);
        }
        cubeHealth = cubeMaxHealth;
        // A block can go back to the pool cracked (level won, every object released), so it is
        // made whole here rather than only when it is dug away.
        SetOffset(OffsetIntact);
    }

    protected override void OnDisable()
    {
        _events?.Remove(this);
        _events = null;
    }

    public void Digged(SceneObject cube, float drillStrength)
    {
        if (!ReferenceEquals(cube, gameObject)) return;
        // Truncated toward zero; a negative strength (a hand-edited save) must not heal the block.
        int damage = (int)drillStrength;
        if (damage > 0) cubeHealth -= damage;
        ManageCubeTexture();
        if (cubeHealth > 0) return;
        Broken?.Invoke(this);
        PoolingManager.Instance.ReleasePooledObject(gameObject, false);
        SetOffset(OffsetIntact);
    }

    public void GemCollected(SceneObject gem, int diggerCapacity, int collectedGemsAmount)
    {
        if (ReferenceEquals(gem, gameObject) && gameObject.CompareTag(strTagGem))
            PoolingManager.Instance.ReleasePooledObject(gameObject, false);
    }

    public void OnLevelCompleted() => PoolingManager.Instance.ReleasePooledObject(gameObject, false);

    void ManageCubeTexture()
    {
        if (cubeHealth <= 3) { SetOffset(OffsetHealth3); Log.Write("health = 3"); }
        if (cubeHealth <= 2) { SetOffset(OffsetHealth2); Log.Write("health = 2"); }
        if (cubeHealth <= 1) { SetOffset(OffsetHealth1); Log.Write("health = 1"); }
    }

    // Read, change and write back, so that colours someone else put in the block are kept.
    void SetOffset(Vector4 offset)
    {
        var r = myRenderer ??= GetComponent<MeshRenderer>();
        if (r == null || mpb == null) return;
        r.GetPropertyBlock(mpb);
        mpb.SetVector(strOffsetPB, offset);
        r.SetPropertyBlock(mpb);
    }

    /// <summary>
    /// Hands the hub's dig, collect and level-won events to the controllers in use. The hub's own
    /// multicast lists copy themselves on every unsubscribe, which made returning a large field
    /// quadratic; here joining and leaving are O(1) and a dig goes straight to the block it names.
    /// It stays subscribed to the hub only while some controller is in use, so objects in the pool
    /// hear nothing, as if each controller had subscribed itself.
    /// </summary>
    sealed class FieldEvents
    {
        static readonly ConditionalWeakTable<LevelController, FieldEvents> ByHub = new();

        readonly LevelController _hub;
        readonly OnPlayerDigTheCubeDelegate _onDig;
        readonly OnPlayerCollectTheGemDelegate _onCollect;
        readonly OnLevelCompletedDelegate _onCompleted;
        CubeController?[] _live = new CubeController?[64];
        CubeController?[] _snapshot = Array.Empty<CubeController?>();
        int _count;

        FieldEvents(LevelController hub)
        {
            _hub = hub;
            _onDig = Dig;
            _onCollect = Collect;
            _onCompleted = Completed;
        }

        public static FieldEvents For(LevelController hub) => ByHub.GetValue(hub, static h => new FieldEvents(h));

        public void Add(CubeController c)
        {
            if (c._eventsSlot >= 0) return;
            if (_count == _live.Length) Array.Resize(ref _live, _live.Length * 2);
            c._eventsSlot = _count;
            _live[_count++] = c;
            if (_count == 1)
            {
                _hub.OnLevelCompleted += _onCompleted;
                _hub.OnPlayerDigTheCube += _onDig;
                _hub.OnPlayerCollectGem += _onCollect;
            }
        }

        public void Remove(CubeController c)
        {
            int i = c._eventsSlot;
            if (i < 0 || i >= _count || !ReferenceEquals(_live[i], c)) return;
            var last = _live[--_count]!;
            _live[i] = last;
            last._eventsSlot = i;
            _live[_count] = null;
            c._eventsSlot = -1;
            if (_count == 0)
            {
                _hub.OnLevelCompleted -= _onCompleted;
                _hub.OnPlayerDigTheCube -= _onDig;
                _hub.OnPlayerCollectGem -= _onCollect;
            }
        }

        // Only the controller on the named object would react; the others' comparison is skipped.
        void Dig(SceneObject cube, float drillStrength)
        {
            var c = cube?.GetComponent<CubeController>();
            if (c != null && c._events == this) c.Digged(cube!, drillStrength);
        }

        void Collect(SceneObject gem, int diggerCapacity, int collectedGemsAmount)
        {
            var c = gem?.GetComponent<CubeController>();
            if (c != null && c._events == this) c.GemCollected(gem!, diggerCapacity, collectedGemsAmount);
        }

        void Completed()
        {
            // Each release takes its controller out of the live list, so walk a copy.
            int n = _count;
            if (_snapshot.Length < n) _snapshot = new CubeController?[_live.Length];
            Array.Copy(_live, _snapshot, n);
            for (int i = 0; i < n; i++)
            {
                var c = _snapshot[i]!;
                _snapshot[i] = null;
                if (c._events == this) c.OnLevelCompleted();
            }
        }
    }
}
