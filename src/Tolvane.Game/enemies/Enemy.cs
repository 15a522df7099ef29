using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// One enemy in play, of one of four kinds: the parachutist sinks under its canopy and shoots at the
/// base, the plane zigzags high up, shoots, then dives into the base, the bomb walker walks in and
/// explodes, the basic walker walks in and strikes the base with its stick until it is killed. Every
/// enemy hears every cannon hit and takes only its own; at zero health it leaves with a death effect
/// and one coin.
/// </summary>
public sealed class Enemy : Component
{
    public enum EnemyTypes
    {
        ParachuteEnemy = 0,
        PlaneEnemy = 1,
        BombEnemy = 2,
        BasicEnemy = 3,
    }

    public enum EnemyStates
    {
        GettingCloserToBase = 0,
        OnGround = 1,
        Died = 2,
    }

    public const string strTagParachuteEnemy = Tags.ParachuteEnemy;
    public const string strTagPlaneEnemy = Tags.PlaneEnemy;
    public const string strTagBombEnemy = Tags.BombEnemy;
    public const string strTagBasicEnemy = Tags.BasicEnemy;
    public const string strTagIsShooting = "isShooting";
    public const string strTagIsHitting = "isHitting";
    public const string strTagKamikazeFX = Tags.KamikazeFX;
    public const string strTagBombFX = Tags.BombFX;
    public const string strTagDeathFX = Tags.DeathFX;
    public const string strTagPlaneShootFX = "planeShootFX";
    public const string strTagParachuteShootFX = "parachuteShootFX";
    public const string strLayerEnemyCannon = LayerNames.EnemyCannon;
    public const string strLayerEnemyBullet = LayerNames.EnemyBullet;

    /// <summary>Trigger the model's animation reacts to at every cannon hit (the flash and the push back).</summary>
    public const string strAnimTookDamage = "tookDamage";

    /// <summary>Radius of the base's rim: shots land on it, planes crash and bombs go off when they reach it.</summary>
    public const float BaseRimRadius = 5.45f;
    /// <summary>How near the base a basic walker stops to swing its stick.</summary>
    public const float StickReach = 6.68f;
    /// <summary>Above this height a plane zigzags; at or below it, it dives.</summary>
    public const float PlaneHighBand = 12.5f;
    /// <summary>Where a zigzagging plane turns back.</summary>
    public const float PlaneTurnX = 14.5f;
    /// <summary>Seconds an enemy shot flies from the shooter to the base's rim.</summary>
    public const float ShotSeconds = 1f;
    const float CanopyOpenSeconds = 0.5f, CanopyFoldSeconds = 1f, CanopyFoldedScale = -0.5f;
    /// <summary>Health each level after the first adds to every enemy.</summary>
    const float HealthPerLevel = 5f;

    public EnemyStates enemyState;
    public EnemyTypes enemyType;
    public Animator? enemyAnimator;
    public ParticleEffect? basicEnemyHitFX;
    public ParticleEffect? parachuteEnemyShootFX;
    public ParticleEffect? parachuteHitFX;
    public ParticleEffect? planeEnemyShootFX;
    public ParticleEffect? planeHitFX;
    public ParticleEffect? tookDamageFX;
    public float parachuteFallingSpeed;
    public float walkingEnemiesSpeed;
    public float walkingEnemiesStartSpeed;
    public float planeChangeDirectionCounter;
    public float planeSpeed;
    public float basicHitDamage;
    public float planeKamikazeDamage;
    public float planeShootDamage;
    public float parachuteDamage;
    public float bombDamage;
    public float planeShootCounter;
    public float planeTimeBetweenShoot;
    public float enemyCurrentHealth;
    public float enemyHealth;
    public SceneObject? playerBase;
    public SceneObject? parachuteEnemyParent;
    public SceneObject? parachute;
    public SceneObject? parachuteEnemyNeck;
    public SceneObject? parachuteEnemyGun;
    public bool flyToRight;

    LevelController? hub;
    // Made once: a method group turned into a delegate at every activation would allocate each time.
    OnEnemyGotHitDelegate? gotHit;
    OnLevelFailedDelegate? levelFailed;
    bool baseLookedUp;
    // The last rotation Face set; a pooled enemy starts afresh at each activation.
    Quaternion facing;
    bool hasFacing;
    const float FacingTolerance = 0.9999999f;
    double canopyFoldEndsAt = -1.0;

    // The shots in flight. They run as the enemy's own timed steps (a shot lands a fixed time after it
    // was fired, and stops with the enemy as a routine would), so a sky full of shots allocates nothing.
    struct ShotInFlight
    {
        public SceneObject projectile;
        public ParticleEffect? arrivalFX;
        public float damage;
        public double landsAt;
    }

    readonly List<ShotInFlight> shots = new(8);

    // ---- activation ----

    /// <summary>Tweens an enemy may have playing at once: its canopy opening and a shot in flight.</summary>
    const int TweensInPlay = 2;

    protected override void Awake()
    {
        scene.Tweens.Reserve(TweensInPlay);
        LevelManager.InstanceOrNull?.controller?.ReserveEnemyListener();
    }

    protected override void OnEnable()
    {
        hub = LevelManager.InstanceOrNull?.controller;
        if (hub != null)
        {
            hub.OnEnemyGotHit += gotHit ??= GotHit;
            hub.OnLevelFailed += levelFailed ??= OnLevelFailed;
        }
        var datas = LevelManager.InstanceOrNull?.datas;
        int level = datas?.nLevelNumber ?? 1;
        enemyCurrentHealth = enemyHealth + HealthPerLevel * (level - 1);
        walkingEnemiesSpeed = walkingEnemiesStartSpeed;
        hasFacing = false;
        // A pooled walker must not strike the base from its spawn point on its next use.
        if (enemyAnimator != null)
        {
            enemyAnimator.SetBool(strTagIsShooting, false);
            enemyAnimator.SetBool(strTagIsHitting, false);
            enemyAnimator.Declare(strAnimTookDamage);
        }
        if (enemyType == EnemyTypes.ParachuteEnemy && parachute != null)
        {
            parachute.SetActive(true);
            parachute.transform.ScaleYTo(1f, CanopyOpenSeconds);
            enemyState = EnemyStates.GettingCloserToBase;
        }
        if (!baseLookedUp)
        {
            baseLookedUp = true;
            playerBase = LevelManager.InstanceOrNull?.playerBase;
        }
    }

    protected override void OnDisable()
    {
        if (hub != null)
        {
            hub.OnEnemyGotHit -= gotHit;
            hub.OnLevelFailed -= levelFailed;
        }
        // Like a routine, a shot in flight stops with its shooter: no damage, and its projectile is
        // left to its own timed return.
        shots.Clear();
        canopyFoldEndsAt = -1f;
        parachute?.transform.KillTweens();
    }

    // ---- each frame ----

    protected override void Update()
    {
        StepShots();
        if (!isActiveAndEnabled) return;
        StepCanopyFold();
        switch (enemyState)
        {
            case EnemyStates.OnGround: OnGroundUpdate(); break;
            case EnemyStates.GettingCloserToBase: GettingCloserToBaseUpdate(); break;
        }
    }

    void GettingCloserToBaseUpdate()
    {
        switch (enemyType)
        {
            case EnemyTypes.ParachuteEnemy: ParachuteEnemyOnFallingDown(); break;
            case EnemyTypes.PlaneEnemy: PlaneEnemyOnFlying(); break;
            case EnemyTypes.BombEnemy: BombEnemyWalking(); break;
            case EnemyTypes.BasicEnemy: BasicEnemyWalking(); break;
        }
    }

    // A landed parachutist stays at the depth it fell at, the flyers' lane, where the cannonballs' casts
    // meet it; set nearer the camera than the base it would stand out of every ball's way.
    void OnGroundUpdate()
    {
        if (enemyType != EnemyTypes.ParachuteEnemy || parachuteEnemyParent == null) return;
        var root = parachuteEnemyParent.transform;
        var p = root.position;
        if (p.Y != 0f) root.position = new Vector3(p.X, 0f, p.Z);
    }

    Vector3 BasePosition => playerBase != null ? playerBase.transform.position : Vector3.Zero;

    void ParachuteEnemyOnFallingDown()
    {
        if (parachuteEnemyParent == null) return;
        float dt = Time.DeltaTime;
        var root = parachuteEnemyParent.transform;
        root.position += new Vector3(0f, -parachuteFallingSpeed * dt, 0f);
        Face(transform, BasePosition);
        if (parachute != null && parachuteEnemyNeck != null) parachute.transform.position = parachuteEnemyNeck.transform.position;
        if (root.position.Y <= 0f)
        {
            enemyState = EnemyStates.OnGround;
            if (parachute != null) ParachuteAnimaton(parachute);
        }
        if (enemyAnimator != null && !enemyAnimator.GetBool(strTagIsShooting)) enemyAnimator.SetBool(strTagIsShooting, true);
    }

    /// <summary>The canopy folds over a second, then goes.</summary>
    void ParachuteAnimaton(SceneObject canopy)
    {
        canopy.transform.ScaleYTo(CanopyFoldedScale, CanopyFoldSeconds);
        canopyFoldEndsAt = Time.TimeSinceStart + CanopyFoldSeconds;
    }

    void StepCanopyFold()
    {
        if (canopyFoldEndsAt < 0f || Time.TimeSinceStart < canopyFoldEndsAt) return;
        canopyFoldEndsAt = -1f;
        parachute?.SetActive(false);
    }

    void PlaneEnemyOnFlying()
    {
        float dt = Time.DeltaTime;
        var t = transform;
        var B = BasePosition;
        var P = t.position;
        if (P.Y > PlaneHighBand)
        {
            planeShootCounter += dt;
            if (flyToRight)
            {
                t.position += new Vector3(planeSpeed * dt, 0f, 0f);
                t.position += new Vector3(0f, -parachuteFallingSpeed * dt, 0f);
            }
            else
            {
                t.position += new Vector3(0f, -parachuteFallingSpeed * dt, 0f);
                t.position += new Vector3(-planeSpeed * dt, 0f, 0f);
            }
            Face(t, B);
        }
        float x = t.position.X;
        if (x > PlaneTurnX && flyToRight) flyToRight = false;
        if (x < -PlaneTurnX && !flyToRight) flyToRight = true;
        // The heading kept from the high band points at the base.
        if (P.Y <= PlaneHighBand) t.position += t.forward * (planeSpeed * dt);
        float d = Vector3.Distance(P, B);
        if (planeShootCounter > planeTimeBetweenShoot)
        {
            planeShootCounter = 0f;
            PlaneShoot();
        }
        if (d < BaseRimRadius)
        {
            HitToBase(strTagKamikazeFX, planeKamikazeDamage);
            PoolingManager.Instance.ReleasePooledObject(gameObject, false);
        }
    }

    void BombEnemyWalking()
    {
        float x = transform.position.X;
        if ((x > 0f && x <= BaseRimRadius) || (x >= -BaseRimRadius && x < 0f))
        {
            walkingEnemiesSpeed = 0f;
            HitToBase(strTagBombFX, bombDamage);
            PoolingManager.Instance.ReleasePooledObject(gameObject, false);
            return;
        }
        Walk();
    }

    void BasicEnemyWalking()
    {
        float x = transform.position.X;
        if ((x > 0f && x <= StickReach) || (x >= -StickReach && x < 0f))
        {
            enemyAnimator?.SetBool(strTagIsHitting, true);
            walkingEnemiesSpeed = 0f;
            return;
        }
        Walk();
    }

    void Walk()
    {
        var t = transform;
        t.position += t.forward * (walkingEnemiesSpeed * Time.DeltaTime);
        Face(t, BasePosition);
    }

    /// <summary>
    /// Turns <paramref name="t"/> to face the point, world up kept up. A turn too small to see is not
    /// made: setting a rotation moves the whole model, and most frames an enemy already faces the base.
    /// </summary>
    void Face(Transform t, Vector3 target)
    {
        var d = target - t.position;
        if (d.LengthSquared() < 1e-12f) return;
        var r = MathX.LookRotation(d, Vector3.UnitY);
        if (hasFacing && MathF.Abs(Quaternion.Dot(r, facing)) > FacingTolerance) return;
        facing = r;
        hasFacing = true;
        t.rotation = r;
    }

    // ---- hitting the base ----

    /// <summary>Called by the basic walker's hitting animation at every blow.</summary>
    public void StickHit()
    {
        hub?.EnemyHitsTheBase(basicHitDamage);
        basicEnemyHitFX?.Play();
    }

    /// <summary>Called by the parachutist's shooting animation at every shot.</summary>
    public void ParachuteShoot()
    {
        var from = parachuteEnemyGun != null ? parachuteEnemyGun.transform.position : transform.position;
        Shoot(parachuteEnemyShootFX, strLayerEnemyBullet, from, parachuteHitFX, parachuteDamage);
    }

    void PlaneShoot() => Shoot(planeEnemyShootFX, strLayerEnemyCannon, transform.position, planeHitFX, planeShootDamage);

    /// <summary>One shot: it flies for a second to the point of the base's rim facing the shooter, then hits.</summary>
    void Shoot(ParticleEffect? startFX, string layer, Vector3 from, ParticleEffect? arrivalFX, float damage)
    {
        startFX?.Play();
        var b = BasePosition;
        var towardsShooter = transform.position - b;
        var u = towardsShooter.LengthSquared() > 0f ? Vector3.Normalize(towardsShooter) : Vector3.Zero;
        var projectile = PoolingManager.Instance.GetPooledObject(layer, "");
        if (projectile == null) return;
        projectile.transform.position = from;
        projectile.SetActive(true);
        projectile.transform.MoveTo(b + u * BaseRimRadius, ShotSeconds).SetEase(Ease.Linear);
        shots.Add(new ShotInFlight { projectile = projectile, arrivalFX = arrivalFX, damage = damage, landsAt = Time.TimeSinceStart + ShotSeconds });
    }

    void StepShots()
    {
        double now = Time.TimeSinceStart;
        for (int i = 0; i < shots.Count;)
        {
            var s = shots[i];
            if (now < s.landsAt) { i++; continue; }
            shots.RemoveAt(i);
            if (s.arrivalFX != null)
            {
                s.arrivalFX.transform.position = s.projectile.transform.position;
                s.arrivalFX.Play();
            }
            hub?.EnemyHitsTheBase(s.damage);
            PoolingManager.Instance.ReleasePooledObject(s.projectile, false);
            // The hit may have lost the level, which takes this enemy out of play.
            if (!isActiveAndEnabled) return;
        }
    }

    void HitToBase(string strTagFX, float damage)
    {
        hub?.EnemyHitsTheBase(damage);
        PlaceEffect(strTagFX);
    }

    void PlaceEffect(string tag)
    {
        var fx = PoolingManager.Instance.GetPooledObject(LayerNames.FX, tag);
        if (fx == null) return;
        fx.transform.position = transform.position;
        fx.SetActive(true);
    }

    // ---- the cannon's hits ----

    void GotHit(SceneObject enemy, float damage)
    {
        if (enemy != gameObject) return;
        Log.Write(HitLine, Time.FrameCount);
        bool parachutist = enemy.CompareTag(strTagParachuteEnemy);
        enemyCurrentHealth -= damage;
        tookDamageFX?.Play();
        enemyAnimator?.SetTrigger(strAnimTookDamage);
        if (enemyCurrentHealth > 0f) return;
        PlaceEffect(strTagDeathFX);
        var leaving = parachutist ? parachuteEnemyParent : gameObject;
        PoolingManager.Instance.ReleasePooledObject(leaving, false);
        LevelManager.InstanceOrNull?.datas.SetCoins(1);
    }

    void OnLevelFailed()
    {
        var leaving = enemyType == EnemyTypes.ParachuteEnemy ? parachuteEnemyParent : gameObject;
        PoolingManager.Instance.ReleasePooledObject(leaving, false);
    }

    // Written as a text and a number: a hit allocates no string, however many come.
    const string HitLine = "qwerty ";
}
