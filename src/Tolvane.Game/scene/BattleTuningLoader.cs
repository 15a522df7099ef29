/*
 * Builds a BattleTuning from battle.json and stops at the first bad value with a ContentException.
 * Load opens the document through ContentJson, goes through the root's five sections in turn, and
 * hands each entry of "enemies" to Kind and each entry of "templates" to Template. KindFields
 * drives both loops: its tags pick the entries, and its field lists are at once the allowed and
 * the required names in Kind. A dotted path travels down with each element, so an error can name
 * the exact place.
 */
using System.Text.Json;

namespace Tolvane;

/// <summary>
/// Reads content/battle.json (the cannon's keys, the cannonballs' look-ahead, the enemies' shots,
/// each enemy kind's values and its template's hit box and effect points) and checks every value, failing with a message that names the file,
/// the field and the rule.
/// </summary>
public static class BattleTuningLoader
{
    /// <summary>The fields each kind's behaviour reads, by the kind's tag.</summary>
    public static readonly (string tag, string[] fields)[] KindFields =
    {
        (Tags.ParachuteEnemy, new[] { "enemyHealth", "parachuteFallingSpeed", "parachuteDamage", "actionSeconds" }),
        (Tags.PlaneEnemy, new[] { "enemyHealth", "planeSpeed", "parachuteFallingSpeed", "planeShootDamage", "planeKamikazeDamage", "planeTimeBetweenShoot", "flyToRight" }),
        (Tags.BombEnemy, new[] { "enemyHealth", "walkingEnemiesStartSpeed", "bombDamage" }),
        (Tags.BasicEnemy, new[] { "enemyHealth", "walkingEnemiesStartSpeed", "basicHitDamage", "actionSeconds" }),
    };

    /// <summary>
    /// Member throws on absence, so every section and field here is required, and the four numbers
    /// that BattleTuning sets by default are overwritten on each successful load. A caller gets a
    /// complete object or an exception, not a half-filled one.
    /// </summary>
    public static BattleTuning Load(string folder)
    {
        using var json = ContentJson.Open(folder, BattleTuning.File);
        var root = json.Root;
        json.OnlyKnown(root, "(root)", "cannon", "cannonball", "enemyShots", "enemies", "templates");
        var t = new BattleTuning();

        var cannon = json.Object(json.Member(root, "(root)", "cannon"), "cannon");
        json.OnlyKnown(cannon, "cannon", "keyTurnSpeed");
        t.cannonKeyTurnSpeed = json.Float(json.Member(cannon, "cannon", "keyTurnSpeed"), "cannon.keyTurnSpeed", 0f, 720f, minExcluded: true);

        var ball = json.Object(json.Member(root, "(root)", "cannonball"), "cannonball");
        json.OnlyKnown(ball, "cannonball", "spherecastRadius", "spherecastMaxDistance");
        t.spherecastRadius = json.Float(json.Member(ball, "cannonball", "spherecastRadius"), "cannonball.spherecastRadius", 0f, 10f, minExcluded: true);
        // Unlike the radius, the distance is read without minExcluded, so 0 is a legal value here.
        t.spherecastMaxDistance = json.Float(json.Member(ball, "cannonball", "spherecastMaxDistance"), "cannonball.spherecastMaxDistance", 0f, 100f);

        var shots = json.Object(json.Member(root, "(root)", "enemyShots"), "enemyShots");
        json.OnlyKnown(shots, "enemyShots", "fDestroyAfterSecs");
        // The lower bound is the flight time itself and is excluded: a shot returned to the pool
        // at or before Enemy.ShotSeconds could vanish while still under way.
        t.shotReturnSeconds = json.Float(json.Member(shots, "enemyShots", "fDestroyAfterSecs"), "enemyShots.fDestroyAfterSecs", Enemy.ShotSeconds, 60f, minExcluded: true);

        var enemies = json.Object(json.Member(root, "(root)", "enemies"), "enemies");
        json.OnlyKnown(enemies, "enemies", Tags.Enemies);
        // The allowed tags come from Tags.Enemies but the tags read come from KindFields, so the
        // two must list the same kinds. A tag only in KindFields would be demanded by Member and
        // refused by OnlyKnown; one only in Tags.Enemies would be accepted and not read.
        foreach (var (tag, fields) in KindFields)
            t.enemies[tag] = Kind(json, json.Member(enemies, "enemies", tag), "enemies." + tag, fields);

        var templates = json.Object(json.Member(root, "(root)", "templates"), "templates");
        json.OnlyKnown(templates, "templates", Tags.Enemies);
        foreach (var (tag, _) in KindFields)
            t.templates[tag] = Template(json, json.Member(templates, "templates", tag), "templates." + tag, tag == Tags.PlaneEnemy);
        return t;
    }

    /// <summary>
    /// With shoots set, planeEnemyShootFX is both allowed and required. Without it the same name is
    /// refused as unknown, and the template keeps the zero vector.
    /// </summary>
    static EnemyTemplate Template(ContentJson json, JsonElement e, string f, bool shoots)
    {
        var o = json.Object(e, f);
        if (shoots) json.OnlyKnown(o, f, "hitBox", "tookDamageFX", "planeEnemyShootFX");
        else json.OnlyKnown(o, f, "hitBox", "tookDamageFX");
        var t = new EnemyTemplate();
        var box = json.Object(json.Member(o, f, "hitBox"), f + ".hitBox");
        json.OnlyKnown(box, f + ".hitBox", "size", "center");
        t.hitBoxSize = json.Vector(json.Member(box, f + ".hitBox", "size"), f + ".hitBox.size");
        // Vector lets zero and negative numbers through, so the size needs its own test: [1, 0, 2]
        // fails on Y. The centre and the effect points are offsets and may be negative.
        if (t.hitBoxSize.X <= 0f || t.hitBoxSize.Y <= 0f || t.hitBoxSize.Z <= 0f)
            throw json.Fail(f + ".hitBox.size", "every side must be above 0: cannonballs find an enemy by its box");
        t.hitBoxCenter = json.Vector(json.Member(box, f + ".hitBox", "center"), f + ".hitBox.center");
        t.tookDamageFX = json.Vector(json.Member(o, f, "tookDamageFX"), f + ".tookDamageFX");
        if (shoots) t.planeEnemyShootFX = json.Vector(json.Member(o, f, "planeEnemyShootFX"), f + ".planeEnemyShootFX");
        return t;
    }

    /// <summary>
    /// Fills only the values this kind uses; the others keep EnemyTuning's defaults. Naming another
    /// kind's value, such as bombDamage under the basic enemy, fails as an unknown field.
    /// </summary>
    static EnemyTuning Kind(ContentJson json, JsonElement e, string f, string[] fields)
    {
        var o = json.Object(e, f);
        json.OnlyKnown(o, f, fields);
        var k = new EnemyTuning();
        foreach (var name in fields)
        {
            var v = json.Member(o, f, name);
            string field = f + "." + name;
            // A name added to KindFields needs a case here as well: there is no default branch, so
            // without one the file would have to supply the value and it would not be stored.
            switch (name)
            {
                case "enemyHealth": k.enemyHealth = json.Float(v, field, 0f, 100_000f, minExcluded: true); break;
                // Speeds above zero: an enemy that never arrives keeps its wave from ever ending.
                case "parachuteFallingSpeed": k.parachuteFallingSpeed = json.Float(v, field, 0f, 100f, minExcluded: true); break;
                case "walkingEnemiesStartSpeed": k.walkingEnemiesStartSpeed = json.Float(v, field, 0f, 100f, minExcluded: true); break;
                case "planeSpeed": k.planeSpeed = json.Float(v, field, 0f, 100f, minExcluded: true); break;
                // Damage may be 0, which makes a harmless enemy possible, while health above must
                // be greater than 0.
                case "basicHitDamage": k.basicHitDamage = json.Float(v, field, 0f, 100_000f); break;
                case "planeKamikazeDamage": k.planeKamikazeDamage = json.Float(v, field, 0f, 100_000f); break;
                case "planeShootDamage": k.planeShootDamage = json.Float(v, field, 0f, 100_000f); break;
                case "parachuteDamage": k.parachuteDamage = json.Float(v, field, 0f, 100_000f); break;
                case "bombDamage": k.bombDamage = json.Float(v, field, 0f, 100_000f); break;
                case "planeTimeBetweenShoot": k.planeTimeBetweenShoot = json.Float(v, field, 0f, 600f, minExcluded: true); break;
                case "flyToRight": k.flyToRight = json.Bool(v, field); break;
                // The lower bound is included, so exactly 0.05 passes; zero and negative times do
                // not.
                case "actionSeconds": k.actionSeconds = json.Float(v, field, 0.05f, 60f); break;
            }
        }
        return k;
    }
}
