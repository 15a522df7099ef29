using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// A cannonball. Each physics step in flight it looks ahead along its up axis with a sphere cast and
/// reports every enemy the cast finds; after its first hit it flies on hidden to the end of its flight.
/// A ball whose flight is over stays in play until the wave ends, but costs nothing meanwhile: its
/// trail stops and it casts no more. Every ball made hears every cannon damage upgrade, in flight or
/// resting in the pool.
/// </summary>
public sealed class Bullet : Component
{
    public float spherecastRadius = 0.5f;
    public float spherecastMaxDistance = 2f;
    public float cannonDamage;
    public MeshRenderer? myMR;
    public int spherecastLayerMask;
    /// <summary>The ball's short trail, which stops with the ball's look at its first hit.</summary>
    public ParticleEffect? trail;

    LevelController? hub;
    bool landed;
    Action? land;
    // Made once: a method group turned into a delegate at every shot would allocate each time.
    OnStageCompletedDelegate? stageCompleted;
    OnLevelFailedDelegate? levelFailed;

    protected override void Awake()
    {
        land = Land;
        // Its flight's tween is ready while loading.
        scene.Tweens.Reserve(1);
        hub = LevelManager.InstanceOrNull?.controller;
        if (hub == null) return;
        hub.OnCannonDamageUpgrade += OnCannonDamageUpgrade;
        hub.ReserveBallListener();
    }

    protected override void OnEnable()
    {
        hub ??= LevelManager.InstanceOrNull?.controller;
        if (hub != null)
        {
            hub.OnStageCompleted += stageCompleted ??= OnStageCompleted;
            hub.OnLevelFailed += levelFailed ??= OnStageCompleted;
        }
        cannonDamage = LevelManager.InstanceOrNull?.datas.cannonDamage ?? cannonDamage;
        // A ball given back early (the debug release) must not come out of the pool still hidden.
        if (myMR != null) myMR.enabled = true;
    }

    /// <summary>The shot's flight: when it ends the ball rests where it got to, without a trail or a cast.</summary>
    public void Fly(Tween flight) => flight.OnComplete(land ??= Land);

    /// <summary>True once the ball's flight is over (until it goes back to the pool).</summary>
    public bool HasLanded => landed;

    void Land()
    {
        landed = true;
        trail?.Stop();
    }

    protected override void OnDisable()
    {
        if (hub != null)
        {
            hub.OnStageCompleted -= stageCompleted;
            hub.OnLevelFailed -= levelFailed;
        }
        // The flight ends with the ball: a tween of a resting ball would fight the next shot's.
        transform.KillTweens();
        landed = false;
    }

    protected override void FixedUpdate()
    {
        if (landed) return;
        var t = transform;
        if (!scene.Physics.SphereCast(t.position, spherecastRadius, t.up, out var hit, spherecastMaxDistance, spherecastLayerMask)) return;
        hub?.EnemyGotHit(hit.gameObject, cannonDamage);
        if (myMR != null && myMR.enabled)
        {
            myMR.enabled = false;
            trail?.Stop();
        }
    }

    void OnCannonDamageUpgrade(float increaseAmount, int upgradeCost, int upgradeLevel)
    {
        Log.Write("damage artmalı");
        cannonDamage += increaseAmount;
        var datas = LevelManager.InstanceOrNull?.datas;
        if (datas != null) datas.cannonDamage = cannonDamage;
    }

    /// <summary>The wave is over (or the level lost): the ball shows again and goes back to the pool.</summary>
    void OnStageCompleted()
    {
        // Back in the pool first: shown again out there, the ball would be filed for drawing where it rests.
        PoolingManager.Instance.ReleasePooledObject(gameObject, false);
        if (myMR != null) myMR.enabled = true;
    }
}
