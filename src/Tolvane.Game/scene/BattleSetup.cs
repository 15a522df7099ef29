using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Adds the battle's part of the game scene: the cannon on the base's deck (handed to the player
/// controller with its muzzle effect and key rate), the wave spawner with its definitions and spawn
/// points, and the upgrades with their amounts. Call it inside the scene's build batch after the
/// player and before the core services, so that the upgrades wake in time to be loaded.
/// </summary>
public static class BattleSetup
{
    /// <summary>
    /// The base's origin, the point enemies make for, and the cannon's foot: in the middle of the deck,
    /// behind the line the character walks on, so that the gun never hides the character. Walkers come
    /// in on this depth and flyers just behind it, so that the cannonballs' casts meet them.
    /// </summary>
    public static readonly Vector3 BaseOrigin = new(0f, 0f, 2.3f);
    internal const float CannonScale = 1.4f;

    public static void Install(GameSceneParts parts, PlayerController player)
    {
        var scene = parts.Scene;
        var content = parts.Content;
        scene.Batch(() =>
        {
            BuildCannon(scene, parts.PlayerBase.transform, player, content.Battle, content.Effects);
            BuildSpawner(scene, content.Waves);
            BuildUpgrades(scene, content.Upgrades);
        });
    }

    static void BuildCannon(Scene scene, Transform baseTransform, PlayerController player, BattleTuning battle, EffectPresets effects)
    {
        var rig = new CannonModel().Build(scene, baseTransform, Vector3.Zero);
        // Big enough to read as the base's gun at the battle camera's distance.
        rig.Turret.transform.localScale = new Vector3(CannonScale);
        var flash = scene.CreateObject("CannonFX", rig.Barrel.transform);
        var fx = flash.AddComponent<ParticleEffect>();
        fx.playOnEnable = false;
        effects.Apply(EffectPresets.CannonFlash, fx);
        player.cannon = rig.Cannon;
        player.cannonBarrel = rig.Barrel;
        player.cannonFX = fx;
        player.cannonKeyTurnSpeed = battle.cannonKeyTurnSpeed;
    }

    static void BuildSpawner(Scene scene, WaveContent waves)
    {
        var go = scene.CreateObject("EnemySpawner");
        var spawner = go.AddComponent<EnemySpawner>();
        spawner.levels = waves.levels;
        spawner.timeBetweenEachSpawn = waves.timeBetweenEachSpawn;
        spawner.walkingEnemiesSpawnPoints = Points(scene, go.transform, "WalkingSpawnPoint", waves.walkingEnemiesSpawnPoints);
        spawner.flyingEnemiesSpawnPoints = Points(scene, go.transform, "FlyingSpawnPoint", waves.flyingEnemiesSpawnPoints);
    }

    static SceneObject[] Points(Scene scene, Transform parent, string name, Vector3[] positions)
    {
        var points = new SceneObject[positions.Length];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = scene.CreateObject(name + i, parent);
            points[i].transform.position = positions[i];
        }
        return points;
    }

    static void BuildUpgrades(Scene scene, UpgradeAmounts amounts)
    {
        var u = scene.CreateObject("Upgrades").AddComponent<Upgrades>();
        u.diggerSpeedUpgradeAmount = amounts.diggerSpeedUpgradeAmount;
        u.diggerCapacityUpgradeAmount = amounts.diggerCapacityUpgradeAmount;
        u.diggerPowerUpgradeAmount = amounts.diggerPowerUpgradeAmount;
        u.baseHPUpgradeAmount = amounts.baseHPUpgradeAmount;
        u.cannonDamageUpgradeAmount = amounts.cannonDamageUpgradeAmount;
        u.cannonFireRateUpgradeAmount = amounts.cannonFireRateUpgradeAmount;
    }
}
