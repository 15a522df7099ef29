using System.Numerics;
using System.Text.Json;

namespace Tolvane;

/// <summary>
/// The player's tuning (speeds, recoil, the zones' places and sizes, the camera views), read from
/// content/player.json. Loading checks the rules the play relies on and fails with a message naming
/// the file, the field and the rule.
/// </summary>
public sealed class PlayerTuning
{
    public const string File = "player.json";

    /// <summary>The body walks while its x lies within this bound; a zone beyond it could never be reached.</summary>
    public const float WalkBound = 3.25f;
    /// <summary>Where the digger parks, below the base.</summary>
    public static readonly Vector3 ParkPosition = new(0f, -4.7f, 1.21f);
    /// <summary>Half the gap between two block colliders' centres: a wider digger cannot pass a dug corridor.</summary>
    public const float HalfCell = 1.5f;

    public static readonly string[] ZoneTags = { "DigZone", "UpgradeZone", "FightZone", "BaseZone" };

    public float playerMoveSpeed = 3.4f;
    public float diggingRecoilStrength = 0.75f;
    public float cannonballSpeed = 2.5f;
    public float diggerColliderRadius = 1f;
    public Vector3 bodyColliderCenter = new(0f, 0.75f, 0f);
    public Vector3 bodyColliderSize = new(0.36f, 1.5f, 0.36f);
    public float bodyScale = 1.25f;
    public Vector3 capacityArrowOffset = new(0f, 0f, -1.7f);
    /// <summary>Zone volumes in the order of <see cref="ZoneTags"/>.</summary>
    public ZoneVolume[] zones =
    {
        new(new Vector3(2.25f, 0.8f, 1.37f), new Vector3(1.4f, 1.6f, 3f)),
        new(new Vector3(-1.15f, 0.8f, 1.37f), new Vector3(0.9f, 1.6f, 3f)),
        new(new Vector3(-2.7f, 0.8f, 1.37f), new Vector3(1f, 1.6f, 3f)),
        new(new Vector3(0f, -4.7f, 1.21f), new Vector3(2.4f, 1.6f, 4f)),
    };

    public CameraTuning camera = new();

    public ZoneVolume Zone(string tag) => zones[Array.IndexOf(ZoneTags, tag)];

    public static PlayerTuning Load(string folder)
    {
        using var json = ContentJson.Open(folder, File);
        var t = new PlayerTuning();
        var root = json.Root;
        json.OnlyKnown(root, "(root)", "playerMoveSpeed", "diggingRecoilStrength", "cannonballSpeed", "diggerColliderRadius",
            "bodyCollider", "bodyScale", "capacityArrowOffset", "zones", "camera");
        t.playerMoveSpeed = json.Float(json.Member(root, "(root)", "playerMoveSpeed"), "playerMoveSpeed", 0f, 50f, minExcluded: true);
        t.diggingRecoilStrength = json.Float(json.Member(root, "(root)", "diggingRecoilStrength"), "diggingRecoilStrength", 0f, HalfCell, minExcluded: true);
        t.cannonballSpeed = json.Float(json.Member(root, "(root)", "cannonballSpeed"), "cannonballSpeed", 0f, 1000f, minExcluded: true);
        t.diggerColliderRadius = json.Float(json.Member(root, "(root)", "diggerColliderRadius"), "diggerColliderRadius", 0f, HalfCell, minExcluded: true);
        if (t.diggerColliderRadius >= HalfCell)
            throw json.Fail("diggerColliderRadius", $"must be below {HalfCell} so that the digger fits a dug corridor");
        t.bodyScale = json.Float(json.Member(root, "(root)", "bodyScale"), "bodyScale", 0f, 10f, minExcluded: true);
        t.capacityArrowOffset = json.Vector(json.Member(root, "(root)", "capacityArrowOffset"), "capacityArrowOffset");

        var body = json.Object(json.Member(root, "(root)", "bodyCollider"), "bodyCollider");
        json.OnlyKnown(body, "bodyCollider", "center", "size");
        t.bodyColliderCenter = json.Vector(json.Member(body, "bodyCollider", "center"), "bodyCollider.center");
        t.bodyColliderSize = PositiveSize(json, json.Member(body, "bodyCollider", "size"), "bodyCollider.size");

        var zones = json.Object(json.Member(root, "(root)", "zones"), "zones");
        json.OnlyKnown(zones, "zones", ZoneTags);
        for (int i = 0; i < ZoneTags.Length; i++)
        {
            string f = "zones." + ZoneTags[i];
            var z = json.Object(json.Member(zones, "zones", ZoneTags[i]), f);
            json.OnlyKnown(z, f, "center", "size");
            t.zones[i] = new ZoneVolume(json.Vector(json.Member(z, f, "center"), f + ".center"),
                PositiveSize(json, json.Member(z, f, "size"), f + ".size"));
        }
        CheckWalkZones(json, t);

        t.camera = CameraTuning.Load(json, json.Member(root, "(root)", "camera"), "camera");
        return t;
    }

    /// <summary>
    /// The three zones on the deck must be reachable, leave the character's standing place free (it
    /// returns there from every trip) and never touch the character two at a time.
    /// </summary>
    static void CheckWalkZones(ContentJson json, PlayerTuning t)
    {
        // The body turns to face where it walks, so its box is as wide as its widest side.
        float halfBody = MathF.Max(t.bodyColliderSize.X, t.bodyColliderSize.Z) * t.bodyScale * 0.5f;
        for (int i = 0; i < 3; i++)
        {
            string f = $"zones.{ZoneTags[i]}";
            var z = t.zones[i];
            float lo = z.center.X - z.size.X * 0.5f - halfBody, hi = z.center.X + z.size.X * 0.5f + halfBody;
            if (hi < -WalkBound || lo > WalkBound)
                throw json.Fail(f + ".center", $"the character walks between x = -{WalkBound} and {WalkBound}, so this zone can never be reached");
            if (lo <= 0f && hi >= 0f)
                throw json.Fail(f + ".center", "must leave x = 0 free: the character stands there after every trip and would re-enter the zone at once");
            for (int k = 0; k < i; k++)
            {
                var o = t.zones[k];
                float olo = o.center.X - o.size.X * 0.5f - halfBody, ohi = o.center.X + o.size.X * 0.5f + halfBody;
                if (lo <= ohi && hi >= olo)
                    throw json.Fail(f + ".center", $"is so close to zones.{ZoneTags[k]} that the character would stand in both at once");
            }
        }
    }

    static Vector3 PositiveSize(ContentJson json, JsonElement e, string field)
    {
        var v = json.Vector(e, field);
        if (!(v.X > 0f && v.Y > 0f && v.Z > 0f)) throw json.Fail(field, "every size must be above 0");
        return v;
    }
}

/// <summary>A zone's trigger box in world space.</summary>
public readonly record struct ZoneVolume(Vector3 center, Vector3 size);
