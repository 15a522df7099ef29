/*
 * Turns bare scene objects into the battle's pooled kinds, one public Build method per kind. An
 * enemy method builds the model first, because the rig supplies the parts that the animation and
 * some effects attach to, then adds the Enemy component, its tuning, a trigger box, an animator
 * and the effects. Numbers come from the battle tables by tag: enemies holds the behaviour values,
 * templates the hit box and effect offsets. Shots and one-off effects instead get a timed return,
 * and the private recipes at the end are shared by all of these.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The pooled kinds of the battle: the cannonball, the four enemies with their behaviour, animators
/// and effects, the two enemy projectiles and the three effects of the "FX" layer. Values come from
/// content/battle.json, the effects' looks from content/effects.json and their timings from content/tuning.json.
/// </summary>
public sealed class BattleTemplates
{
    readonly GameMaterials _m;
    readonly BattleTuning _battle;
    readonly TuningContent _tuning;
    readonly EffectPresets _fx;
    readonly EnemyModels _models = new();
    /// <summary>
    /// Built once in the constructor and shared by every cannonball this object builds, so changing
    /// it for one would change them all. The same holds for the coin's mesh and material.
    /// </summary>
    readonly Mesh _ball;
    readonly Mesh _coin;
    readonly Material _coinGold = Materials.Toon("KillCoin", Color.FromRgb(0xFFC83D), rim: new Color(1f, 0.95f, 0.7f, 0.6f));

    public BattleTemplates(GameMaterials materials, BattleTuning battle, TuningContent tuning, EffectPresets effects)
    {
        _m = materials;
        _fx = effects;
        _battle = battle;
        _tuning = tuning;
        // The large sphere names no material and BuildCannonball gives its renderer one; the small
        // off-centre sphere brings its own and shows as a spot on the ball.
        _ball = new Mesh(LayerNames.Cannonball,
            new MeshPart(Primitive.Sphere, Vector3.Zero, new Vector3(0.62f)),
            new MeshPart(Primitive.Sphere, new Vector3(-0.12f, 0.12f, -0.2f), new Vector3(0.2f), material: _m.Parachute));
        // The inner disc is narrower but slightly thicker than the outer one (0.14 against 0.12),
        // so its faces stand proud instead of lying in the same plane and flickering.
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
        var trail = Effect(go.transform, "CannonballTrail", Vector3.Zero, EffectPresets.CannonballTrail);
        // Effect leaves playOnEnable off, so it is switched on here to restart the trail each time
        // the ball is activated.
        trail.playOnEnable = true;
        var b = go.AddComponent<Bullet>();
        b.spherecastRadius = _battle.spherecastRadius;
        b.spherecastMaxDistance = _battle.spherecastMaxDistance;
        // NameToLayer gives an index but the cast wants a bit mask, hence the shift: index 8, for
        // example, would become 256. Only the Enemy layer is in the mask.
        b.spherecastLayerMask = 1 << go.scene.Runtime.Layers.NameToLayer(LayerNames.Enemy);
        b.myMR = r;
        b.trail = trail;
    }

    // ---- enemies ----

    public void BuildBasicEnemy(SceneObject go)
    {
        var t = _battle.enemies[Tags.BasicEnemy];
        var look = _battle.templates[Tags.BasicEnemy];
        var rig = _models.BuildBasicWalker(go);
        var e = NewEnemy(go, Enemy.EnemyTypes.BasicEnemy, t);
        e.walkingEnemiesStartSpeed = t.walkingEnemiesStartSpeed;
        e.basicHitDamage = t.basicHitDamage;
        Box(go, look);
        var anim = go.AddComponent<Animator>();
        // The clip loops while the hitting flag is set, so actionSeconds sets the pace of the
        // blows.
        anim.AddClip(WalkerAnimation.HitClip, t.actionSeconds, loop: true, whileBool: Enemy.strTagIsHitting);
        // The blow lands through this event, at a set point of the swing, so damage stays in step
        // with the picture. The clip must already exist under the same name.
        anim.AddEvent(WalkerAnimation.HitClip, WalkerAnimation.BlowAt, e.StickHit);
        anim.AddAnimation(new WalkerAnimation(e, rig));
        e.enemyAnimator = anim;
        // Hung on the carried part so that the dust appears where that part is during the swing;
        // the damage sparks below sit at a fixed offset on the body.
        e.basicEnemyHitFX = Effect(rig.Carried, "StickHitFX", Vector3.Zero, EffectPresets.StickDust);
        e.tookDamageFX = Effect(go.transform, "TookDamageFX", look.tookDamageFX, EffectPresets.HitSparks);
    }

    public void BuildBombEnemy(SceneObject go)
    {
        var t = _battle.enemies[Tags.BombEnemy];
        var look = _battle.templates[Tags.BombEnemy];
        var rig = _models.BuildBombWalker(go);
        var e = NewEnemy(go, Enemy.EnemyTypes.BombEnemy, t);
        e.walkingEnemiesStartSpeed = t.walkingEnemiesStartSpeed;
        e.bombDamage = t.bombDamage;
        Box(go, look);
        // Unlike the basic walker it gets no action clip or event, so the animator never triggers
        // its bombDamage.
        var anim = go.AddComponent<Animator>();
        anim.AddAnimation(new WalkerAnimation(e, rig));
        e.enemyAnimator = anim;
        e.tookDamageFX = Effect(go.transform, "TookDamageFX", look.tookDamageFX, EffectPresets.HitSparks);
    }

    public void BuildParachuteEnemy(SceneObject root)
    {
        var t = _battle.enemies[Tags.ParachuteEnemy];
        var look = _battle.templates[Tags.ParachuteEnemy];
        var rig = _models.BuildParachutist(root, Tags.ParachuteEnemy);
        var soldier = rig.Soldier;
        // The Enemy, its hit box and its animator go on the soldier, not on the pooled root. Code
        // that starts from a hit collider therefore finds the soldier and needs
        // parachuteEnemyParent to reach the whole object.
        var e = NewEnemy(soldier, Enemy.EnemyTypes.ParachuteEnemy, t);
        e.parachuteFallingSpeed = t.parachuteFallingSpeed;
        e.parachuteDamage = t.parachuteDamage;
        e.parachuteEnemyParent = root;
        e.parachute = rig.Canopy;
        e.parachuteEnemyNeck = rig.Neck;
        e.parachuteEnemyGun = rig.Gun;
        Box(soldier, look);
        var anim = soldier.AddComponent<Animator>();
        anim.AddClip(ParachutistAnimation.ShootClip, t.actionSeconds, loop: true, whileBool: Enemy.strTagIsShooting);
        // As with the basic walker's blow, the shot is fired by the looping clip, so actionSeconds
        // is also the time between shots.
        anim.AddEvent(ParachutistAnimation.ShootClip, ParachutistAnimation.ShotAt, e.ParachuteShoot);
        anim.AddAnimation(new ParachutistAnimation(e, rig));
        e.enemyAnimator = anim;
        e.parachuteEnemyShootFX = Effect(rig.Gun.transform, "ParachuteShootFX", Vector3.Zero, EffectPresets.RifleFlash);
        // Parented to the root, unlike the muzzle flash on the gun, so the soldier's own animation
        // does not drag the impact along.
        e.parachuteHitFX = Effect(root.transform, "ParachuteHitFX", Vector3.Zero, EffectPresets.BulletImpact);
        e.tookDamageFX = Effect(soldier.transform, "TookDamageFX", look.tookDamageFX, EffectPresets.HitSparks);
    }

    public void BuildPlaneEnemy(SceneObject go)
    {
        var t = _battle.enemies[Tags.PlaneEnemy];
        var look = _battle.templates[Tags.PlaneEnemy];
        var rig = _models.BuildPlane(go);
        var e = NewEnemy(go, Enemy.EnemyTypes.PlaneEnemy, t);
        e.planeSpeed = t.planeSpeed;
        e.parachuteFallingSpeed = t.parachuteFallingSpeed;
        e.planeShootDamage = t.planeShootDamage;
        e.planeKamikazeDamage = t.planeKamikazeDamage;
        // The plane has no shooting clip to pace it, so its firing interval is passed to the Enemy
        // as a number instead.
        e.planeTimeBetweenShoot = t.planeTimeBetweenShoot;
        e.flyToRight = t.flyToRight;
        Box(go, look);
        var anim = go.AddComponent<Animator>();
        anim.AddAnimation(new PlaneAnimation(e, rig));
        e.enemyAnimator = anim;
        e.planeEnemyShootFX = Effect(go.transform, "PlaneShootFX", look.planeEnemyShootFX, EffectPresets.PlaneFlash);
        e.planeHitFX = Effect(go.transform, "PlaneHitFX", Vector3.Zero, EffectPresets.ShellImpact);
        e.tookDamageFX = Effect(go.transform, "TookDamageFX", look.tookDamageFX, EffectPresets.HitSparks);
    }

    /// <summary>
    /// Sets only what all four kinds share. Each caller copies the values its own kind uses, and
    /// the remaining Enemy fields keep their defaults.
    /// </summary>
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
        Effect(go.transform, "ShellSmoke", Vector3.Zero, EffectPresets.ShellTrail).playOnEnable = true;
        // Limits the shell's life, so that one that meets nothing still leaves the scene.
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
        Burst(go, "Fire", EffectPresets.KamikazeFire);
        Burst(go, "Smoke", EffectPresets.KamikazeSmoke);
        Burst(go, "Debris", EffectPresets.KamikazeDebris);
        // This one time covers all three bursts, which start together; a preset that runs longer
        // would be cut short.
        TimedReturn(go, _tuning.EffectSeconds[Tags.KamikazeFX]);
    }

    public void BuildBombFx(SceneObject go)
    {
        Burst(go, "Fire", EffectPresets.BombFire);
        Burst(go, "Smoke", EffectPresets.BombSmoke);
        Burst(go, "Debris", EffectPresets.BombDebris);
        TimedReturn(go, _tuning.EffectSeconds[Tags.BombFX]);
    }

    public void BuildDeathFx(SceneObject go)
    {
        Burst(go, "Puff", EffectPresets.DeathPuff);
        Burst(go, "Sparkle", EffectPresets.CoinSparkle);
        var coin = go.scene.CreateObject("Coin", go.transform);
        var r = coin.AddComponent<MeshRenderer>();
        r.mesh = _coin;
        r.sharedMaterial = _coinGold;
        // Capped by the effect's own time so that the coin finishes before its parent is returned:
        // 0.5 s gives 0.5, while 2 s gives 0.8.
        coin.AddComponent<CoinPop>().seconds = MathF.Min(0.8f, _tuning.EffectSeconds[Tags.DeathFX]);
        TimedReturn(go, _tuning.EffectSeconds[Tags.DeathFX]);
    }

    // ---- recipes ----

    static void TimedReturn(SceneObject go, float seconds) => go.AddComponent<TimedAutoDestroyPooledObject>().fDestroyAfterSecs = seconds;

    static void Box(SceneObject go, EnemyTemplate look)
    {
        var c = go.AddComponent<BoxCollider>();
        // A trigger reports contact without pushing, so enemies can overlap one another and still
        // be found by casts.
        c.isTrigger = true;
        c.size = look.hitBoxSize;
        c.center = look.hitBoxCenter;
    }

    /// <summary>
    /// Creates the effect as a child in the parent's own scene, so it moves and is pooled with it.
    /// It starts silent; a caller that wants it to play on activation sets playOnEnable on the
    /// returned effect.
    /// </summary>
    ParticleEffect Effect(Transform parent, string name, Vector3 localPosition, string preset)
    {
        var go = parent.gameObject.scene.CreateObject(name, parent);
        go.transform.localPosition = localPosition;
        var fx = go.AddComponent<ParticleEffect>();
        fx.playOnEnable = false;
        _fx.Apply(preset, fx);
        return fx;
    }

    /// <summary>A child effect that plays whenever the pooled effect is activated.</summary>
    void Burst(SceneObject go, string name, string preset)
    {
        var fx = Effect(go.transform, name, Vector3.Zero, preset);
        fx.playOnEnable = true;
    }
}
