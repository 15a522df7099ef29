using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The pooled kinds of the battle: the cannonball, the four enemies with their behaviour, animators
/// and effects, the two enemy projectiles and the three effects of the "FX" layer. Values come from
/// content/battle.json and the effect timings of content/tuning.json.
/// </summary>
public sealed class BattleTemplates
{
    readonly GameMaterials _m;
    readonly BattleTuning _battle;
    readonly TuningContent _tuning;
    readonly EnemyModels _models = new();
    readonly Mesh _ball;
    readonly Mesh _coin;
    readonly Material _coinGold = Materials.Toon("KillCoin", Color.FromRgb(0xFFC83D), rim: new Color(1f, 0.95f, 0.7f, 0.6f));

    public BattleTemplates(GameMaterials materials, BattleTuning battle, TuningContent tuning)
    {
        _m = materials;
        _battle = battle;
        _tuning = tuning;
        _ball = new Mesh(LayerNames.Cannonball,
            new MeshPart(Primitive.Sphere, Vector3.Zero, new Vector3(0.62f)),
            new MeshPart(Primitive.Sphere, new Vector3(-0.12f, 0.12f, -0.2f), new Vector3(0.2f), material: _m.Parachute));
        _coin = new Mesh("KillCoin",
            new MeshPart(Primitive.Cylinder, Vector3.Zero, new Vector3(0.7f, 0.12f, 0.7f)),
            new MeshPart(Primitive.Cylinder, Vector3.Zero, new Vector3(0.46f, 0.14f, 0.46f), material: _m.EnemyShot));
    }

    // ---- the cannonball ----

    public void BuildCannonball(SceneObject go)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = _ball;
        r.sharedMaterial = _m.Cannonball;
        var trail = Effect(go.transform, "CannonballTrail", Vector3.Zero, CannonballTrail);
        trail.playOnEnable = true;
        var b = go.AddComponent<Bullet>();
        b.spherecastRadius = _battle.spherecastRadius;
        b.spherecastMaxDistance = _battle.spherecastMaxDistance;
        b.spherecastLayerMask = 1 << go.scene.Runtime.Layers.NameToLayer(LayerNames.Enemy);
        b.myMR = r;
        b.trail = trail;
    }

    // ---- enemies ----

    public void BuildBasicEnemy(SceneObject go)
    {
        var t = _battle.enemies[Tags.BasicEnemy];
        var rig = _models.BuildBasicWalker(go);
        var e = NewEnemy(go, Enemy.EnemyTypes.BasicEnemy, t);
        e.walkingEnemiesStartSpeed = t.walkingEnemiesStartSpeed;
        e.basicHitDamage = t.basicHitDamage;
        Box(go, HitBoxes.Basic);
        var anim = go.AddComponent<Animator>();
        anim.AddClip(WalkerAnimation.HitClip, t.actionSeconds, loop: true, whileBool: Enemy.strTagIsHitting);
        anim.AddEvent(WalkerAnimation.HitClip, WalkerAnimation.BlowAt, e.StickHit);
        anim.AddAnimation(new WalkerAnimation(e, rig));
        e.enemyAnimator = anim;
        e.basicEnemyHitFX = Effect(rig.Carried, "StickHitFX", Vector3.Zero, StickDust);
        e.tookDamageFX = Effect(go.transform, "TookDamageFX", new Vector3(0f, 1.4f, 0f), HitSparks);
    }

    public void BuildBombEnemy(SceneObject go)
    {
        var t = _battle.enemies[Tags.BombEnemy];
        var rig = _models.BuildBombWalker(go);
        var e = NewEnemy(go, Enemy.EnemyTypes.BombEnemy, t);
        e.walkingEnemiesStartSpeed = t.walkingEnemiesStartSpeed;
        e.bombDamage = t.bombDamage;
        Box(go, HitBoxes.Bomb);
        var anim = go.AddComponent<Animator>();
        anim.AddAnimation(new WalkerAnimation(e, rig));
        e.enemyAnimator = anim;
        e.tookDamageFX = Effect(go.transform, "TookDamageFX", new Vector3(0f, 1.4f, 0f), HitSparks);
    }

    public void BuildParachuteEnemy(SceneObject root)
    {
        var t = _battle.enemies[Tags.ParachuteEnemy];
        var rig = _models.BuildParachutist(root, Tags.ParachuteEnemy);
        var soldier = rig.Soldier;
        var e = NewEnemy(soldier, Enemy.EnemyTypes.ParachuteEnemy, t);
        e.parachuteFallingSpeed = t.parachuteFallingSpeed;
        e.parachuteDamage = t.parachuteDamage;
        e.parachuteEnemyParent = root;
        e.parachute = rig.Canopy;
        e.parachuteEnemyNeck = rig.Neck;
        e.parachuteEnemyGun = rig.Gun;
        Box(soldier, HitBoxes.Parachute);
        var anim = soldier.AddComponent<Animator>();
        anim.AddClip(ParachutistAnimation.ShootClip, t.actionSeconds, loop: true, whileBool: Enemy.strTagIsShooting);
        anim.AddEvent(ParachutistAnimation.ShootClip, ParachutistAnimation.ShotAt, e.ParachuteShoot);
        anim.AddAnimation(new ParachutistAnimation(e, rig));
        e.enemyAnimator = anim;
        e.parachuteEnemyShootFX = Effect(rig.Gun.transform, "ParachuteShootFX", Vector3.Zero, RifleFlash);
        e.parachuteHitFX = Effect(root.transform, "ParachuteHitFX", Vector3.Zero, BulletImpact);
        e.tookDamageFX = Effect(soldier.transform, "TookDamageFX", new Vector3(0f, 1.2f, 0f), HitSparks);
    }

    public void BuildPlaneEnemy(SceneObject go)
    {
        var t = _battle.enemies[Tags.PlaneEnemy];
        var rig = _models.BuildPlane(go);
        var e = NewEnemy(go, Enemy.EnemyTypes.PlaneEnemy, t);
        e.planeSpeed = t.planeSpeed;
        e.parachuteFallingSpeed = t.parachuteFallingSpeed;
        e.planeShootDamage = t.planeShootDamage;
        e.planeKamikazeDamage = t.planeKamikazeDamage;
        e.planeTimeBetweenShoot = t.planeTimeBetweenShoot;
        e.flyToRight = t.flyToRight;
        Box(go, HitBoxes.Plane);
        var anim = go.AddComponent<Animator>();
        anim.AddAnimation(new PlaneAnimation(e, rig));
        e.enemyAnimator = anim;
        e.planeEnemyShootFX = Effect(go.transform, "PlaneShootFX", new Vector3(0f, -0.3f, 2.3f), PlaneFlash);
        e.planeHitFX = Effect(go.transform, "PlaneHitFX", Vector3.Zero, ShellImpact);
        e.tookDamageFX = Effect(go.transform, "TookDamageFX", Vector3.Zero, HitSparks);
    }

    static Enemy NewEnemy(SceneObject go, Enemy.EnemyTypes kind, EnemyTuning t)
    {
        var e = go.AddComponent<Enemy>();
        e.enemyType = kind;
        e.enemyHealth = t.enemyHealth;
        return e;
    }

    // ---- the enemies' shots ----

    public void BuildEnemyCannon(SceneObject go)
    {
        _models.BuildShell(go);
        Effect(go.transform, "ShellSmoke", Vector3.Zero, ShellTrail).playOnEnable = true;
        TimedReturn(go, _battle.shotReturnSeconds);
    }

    public void BuildEnemyBullet(SceneObject go)
    {
        _models.BuildTracer(go);
        TimedReturn(go, _battle.shotReturnSeconds);
    }

    // ---- effects of the "FX" layer ----

    public void BuildKamikazeFx(SceneObject go)
    {
        Burst(go, "Fire", Fireball(1.4f, Color.FromRgb(0xFFD166), Color.FromRgb(0xE85D04)));
        Burst(go, "Smoke", Smoke(1.6f, Color.FromRgb(0x6C757D)));
        Burst(go, "Debris", Debris(Color.FromRgb(0x1D3557)));
        TimedReturn(go, _tuning.EffectSeconds[Tags.KamikazeFX]);
    }

    public void BuildBombFx(SceneObject go)
    {
        Burst(go, "Fire", Fireball(1.2f, Color.FromRgb(0xFFF3B0), Color.FromRgb(0xD62828)));
        Burst(go, "Smoke", Smoke(1.4f, Color.FromRgb(0x343A40)));
        Burst(go, "Debris", Debris(Color.FromRgb(0x222222)));
        TimedReturn(go, _tuning.EffectSeconds[Tags.BombFX]);
    }

    public void BuildDeathFx(SceneObject go)
    {
        Burst(go, "Puff", Smoke(0.9f, Color.FromRgb(0xF1FAEE)));
        Burst(go, "Sparkle", CoinSparkle);
        var coin = go.scene.CreateObject("Coin", go.transform);
        var r = coin.AddComponent<MeshRenderer>();
        r.mesh = _coin;
        r.sharedMaterial = _coinGold;
        coin.AddComponent<CoinPop>().seconds = MathF.Min(0.8f, _tuning.EffectSeconds[Tags.DeathFX]);
        TimedReturn(go, _tuning.EffectSeconds[Tags.DeathFX]);
    }

    // ---- the cannon's own effect ----

    /// <summary>The muzzle flash and puff of smoke of each shot, blown along the barrel.</summary>
    public static void CannonFlash(ParticleEffect fx)
    {
        fx.maxParticles = 40;
        fx.burstCount = 16;
        fx.lifetime = 0.35f;
        fx.lifetimeVariance = 0.4f;
        fx.startSpeedMin = 3f;
        fx.startSpeedMax = 8f;
        fx.direction = Vector3.UnitY;
        fx.spreadAngle = 28f;
        fx.gravity = -1f;
        fx.startSize = 0.55f;
        fx.endSize = 0.1f;
        fx.startColor = Color.FromRgb(0xFFF3B0);
        fx.endColor = new Color(0.55f, 0.55f, 0.55f, 0f);
        fx.shape = Primitive.Sphere;
    }

    // ---- recipes ----

    static void TimedReturn(SceneObject go, float seconds) => go.AddComponent<TimedAutoDestroyPooledObject>().fDestroyAfterSecs = seconds;

    static void Box(SceneObject go, (Vector3 size, Vector3 center) box) => Box(go, box.size, box.center);

    static void Box(SceneObject go, Vector3 size, Vector3 center)
    {
        var c = go.AddComponent<BoxCollider>();
        c.isTrigger = true;
        c.size = size;
        c.center = center;
    }

    static ParticleEffect Effect(Transform parent, string name, Vector3 localPosition, Action<ParticleEffect> setUp)
    {
        var go = parent.gameObject.scene.CreateObject(name, parent);
        go.transform.localPosition = localPosition;
        var fx = go.AddComponent<ParticleEffect>();
        fx.playOnEnable = false;
        setUp(fx);
        return fx;
    }

    /// <summary>A child effect that plays whenever the pooled effect is activated.</summary>
    static void Burst(SceneObject go, string name, Action<ParticleEffect> setUp)
    {
        var fx = Effect(go.transform, name, Vector3.Zero, setUp);
        fx.playOnEnable = true;
    }

    static void HitSparks(ParticleEffect fx)
    {
        fx.maxParticles = 24;
        fx.burstCount = 10;
        fx.lifetime = 0.28f;
        fx.lifetimeVariance = 0.3f;
        fx.startSpeedMin = 3f;
        fx.startSpeedMax = 7f;
        fx.spreadAngle = 180f;
        fx.gravity = 6f;
        fx.startSize = 0.32f;
        fx.endSize = 0f;
        fx.startColor = Color.FromRgb(0xFFFFFF);
        fx.endColor = new Color(1f, 0.85f, 0.3f, 0f);
        fx.shape = Primitive.Sphere;
    }

    static void StickDust(ParticleEffect fx)
    {
        fx.maxParticles = 24;
        fx.burstCount = 12;
        fx.lifetime = 0.45f;
        fx.lifetimeVariance = 0.3f;
        fx.startSpeedMin = 1.5f;
        fx.startSpeedMax = 4f;
        fx.spreadAngle = 70f;
        fx.gravity = 5f;
        fx.startSize = 0.4f;
        fx.endSize = 0.1f;
        fx.startColor = Color.FromRgb(0xFFE8A3);
        fx.endColor = new Color(0.75f, 0.7f, 0.6f, 0f);
        fx.shape = Primitive.Cube;
    }

    static void RifleFlash(ParticleEffect fx)
    {
        fx.maxParticles = 12;
        fx.burstCount = 6;
        fx.lifetime = 0.14f;
        fx.startSpeedMin = 1.5f;
        fx.startSpeedMax = 3.5f;
        fx.direction = Vector3.UnitZ;
        fx.spreadAngle = 22f;
        fx.gravity = 0f;
        fx.startSize = 0.36f;
        fx.endSize = 0.05f;
        fx.startColor = Color.FromRgb(0xFFF3B0);
        fx.endColor = new Color(1f, 0.6f, 0.2f, 0f);
        fx.shape = Primitive.Sphere;
    }

    static void PlaneFlash(ParticleEffect fx)
    {
        RifleFlash(fx);
        fx.burstCount = 10;
        fx.startSize = 0.6f;
    }

    static void BulletImpact(ParticleEffect fx)
    {
        fx.maxParticles = 20;
        fx.burstCount = 12;
        fx.lifetime = 0.3f;
        fx.startSpeedMin = 2f;
        fx.startSpeedMax = 5f;
        fx.spreadAngle = 180f;
        fx.gravity = 4f;
        fx.startSize = 0.34f;
        fx.endSize = 0f;
        // The base's rim is a shield: what lands on it sparks cyan.
        fx.startColor = Color.FromRgb(0xE0FBFF);
        fx.endColor = new Color(0.35f, 0.85f, 1f, 0f);
        fx.shape = Primitive.Sphere;
    }

    static void ShellImpact(ParticleEffect fx)
    {
        fx.maxParticles = 28;
        fx.burstCount = 18;
        fx.lifetime = 0.45f;
        fx.lifetimeVariance = 0.3f;
        fx.startSpeedMin = 2f;
        fx.startSpeedMax = 5.5f;
        fx.spreadAngle = 180f;
        fx.gravity = -1f;
        fx.startSize = 0.7f;
        fx.endSize = 0.15f;
        fx.startColor = Color.FromRgb(0xFFB703);
        fx.endColor = new Color(0.35f, 0.85f, 1f, 0f);
        fx.shape = Primitive.Sphere;
    }

    static void CannonballTrail(ParticleEffect fx)
    {
        fx.maxParticles = 48;
        fx.burstCount = 0;
        fx.emissionRate = 140f;
        fx.loop = true;
        fx.lifetime = 0.22f;
        fx.startSpeedMin = 0f;
        fx.startSpeedMax = 0.4f;
        fx.spreadAngle = 180f;
        fx.gravity = 0f;
        fx.startSize = 0.42f;
        fx.endSize = 0.05f;
        fx.startColor = new Color(1f, 0.95f, 0.8f, 0.9f);
        fx.endColor = new Color(0.7f, 0.7f, 0.7f, 0f);
        fx.shape = Primitive.Sphere;
    }

    static void ShellTrail(ParticleEffect fx)
    {
        CannonballTrail(fx);
        fx.emissionRate = 30f;
        fx.startSize = 0.3f;
        fx.startColor = new Color(0.45f, 0.45f, 0.45f, 0.9f);
    }

    static Action<ParticleEffect> Fireball(float size, Color hot, Color cool) => fx =>
    {
        fx.maxParticles = 48;
        fx.burstCount = 36;
        fx.lifetime = 0.6f;
        fx.lifetimeVariance = 0.35f;
        fx.startSpeedMin = 2f;
        fx.startSpeedMax = 8f;
        fx.spreadAngle = 180f;
        fx.emitRadius = 0.5f;
        fx.gravity = -2f;
        fx.startSize = size;
        fx.endSize = size * 0.15f;
        fx.startColor = hot;
        fx.endColor = new Color(cool.r, cool.g, cool.b, 0f);
        fx.shape = Primitive.Sphere;
    };

    static Action<ParticleEffect> Smoke(float size, Color color) => fx =>
    {
        fx.maxParticles = 24;
        fx.burstCount = 16;
        fx.lifetime = 0.9f;
        fx.lifetimeVariance = 0.3f;
        fx.startSpeedMin = 1f;
        fx.startSpeedMax = 3.5f;
        fx.spreadAngle = 180f;
        fx.emitRadius = 0.4f;
        fx.gravity = -1.5f;
        fx.startSize = size;
        fx.endSize = size * 1.6f;
        fx.startColor = color;
        fx.endColor = new Color(color.r, color.g, color.b, 0f);
        fx.shape = Primitive.Sphere;
    };

    static Action<ParticleEffect> Debris(Color color) => fx =>
    {
        fx.maxParticles = 20;
        fx.burstCount = 14;
        fx.lifetime = 0.9f;
        fx.startSpeedMin = 5f;
        fx.startSpeedMax = 10f;
        fx.direction = Vector3.UnitY;
        fx.spreadAngle = 70f;
        fx.gravity = 16f;
        fx.startSize = 0.3f;
        fx.endSize = 0.2f;
        fx.startColor = color;
        fx.endColor = color;
        fx.shape = Primitive.Cube;
    };

    static void CoinSparkle(ParticleEffect fx)
    {
        fx.maxParticles = 20;
        fx.burstCount = 14;
        fx.lifetime = 0.6f;
        fx.lifetimeVariance = 0.3f;
        fx.startSpeedMin = 3f;
        fx.startSpeedMax = 7f;
        fx.direction = Vector3.UnitY;
        fx.spreadAngle = 55f;
        fx.gravity = 9f;
        fx.startSize = 0.3f;
        fx.endSize = 0f;
        fx.startColor = Color.FromRgb(0xFFD166);
        fx.endColor = new Color(1f, 0.95f, 0.6f, 0f);
        fx.shape = Primitive.Sphere;
    }
}
