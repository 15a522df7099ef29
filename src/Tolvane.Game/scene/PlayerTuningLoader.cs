/*
 * Turns the player's JSON into a PlayerTuning, stopping at the first rule it finds broken. Load
 * opens the document through ContentJson and hands that reader to the helpers together with a
 * dotted field path, so a failure can say where it happened. The body's box, its scale and the
 * zones are read before CheckWalkZones runs, because that check compares them with one another;
 * LoadCamera then fills the camera's part.
 */
using System.Numerics;
using System.Text.Json;

namespace Tolvane;

/// <summary>
/// Reads content/player.json and checks the rules the play relies on, failing with a message that
/// names the file, the field and the rule.
/// </summary>
public static class PlayerTuningLoader
{
    /// <summary>
    /// The tuning is returned after the last check, so a caller gets a complete object or an
    /// exception. The document is disposed on the way out, so the tuning must not hold on to a
    /// JsonElement.
    /// </summary>
    public static PlayerTuning Load(string folder)
    {
        using var json = ContentJson.Open(folder, PlayerTuning.File);
        var t = new PlayerTuning();
        var root = json.Root;
        // These names mirror the members read below, so a new field has to be added in both
        // places.
        json.OnlyKnown(root, "(root)", "playerMoveSpeed", "diggingRecoilStrength", "cannonballSpeed", "diggerColliderRadius",
            "bodyCollider", "bodyScale", "capacityArrowOffset", "zones", "camera");
        t.playerMoveSpeed = json.Float(json.Member(root, "(root)", "playerMoveSpeed"), "playerMoveSpeed", 0f, 50f, minExcluded: true);
        t.diggingRecoilStrength = json.Float(json.Member(root, "(root)", "diggingRecoilStrength"), "diggingRecoilStrength", 0f, PlayerTuning.HalfCell, minExcluded: true);
        t.cannonballSpeed = json.Float(json.Member(root, "(root)", "cannonballSpeed"), "cannonballSpeed", 0f, 1000f, minExcluded: true);
        t.diggerColliderRadius = json.Float(json.Member(root, "(root)", "diggerColliderRadius"), "diggerColliderRadius", 0f, PlayerTuning.HalfCell, minExcluded: true);
        // Float gets HalfCell as its upper limit with just the lower end marked as excluded; this
        // test also turns away a radius of exactly HalfCell.
        if (t.diggerColliderRadius >= PlayerTuning.HalfCell)
            throw json.Fail("diggerColliderRadius", $"must be below {PlayerTuning.HalfCell} so that the digger fits a dug corridor");
        t.bodyScale = json.Float(json.Member(root, "(root)", "bodyScale"), "bodyScale", 0f, 10f, minExcluded: true);
        t.capacityArrowOffset = json.Vector(json.Member(root, "(root)", "capacityArrowOffset"), "capacityArrowOffset");

        var body = json.Object(json.Member(root, "(root)", "bodyCollider"), "bodyCollider");
        json.OnlyKnown(body, "bodyCollider", "center", "size");
        t.bodyColliderCenter = json.Vector(json.Member(body, "bodyCollider", "center"), "bodyCollider.center");
        t.bodyColliderSize = PositiveSize(json, json.Member(body, "bodyCollider", "size"), "bodyCollider.size");

        var zones = json.Object(json.Member(root, "(root)", "zones"), "zones");
        json.OnlyKnown(zones, "zones", PlayerTuning.ZoneTags);
        // Index i ties a tag to its volume, and CheckWalkZones counts on the three deck zones
        // coming first in ZoneTags.
        for (int i = 0; i < PlayerTuning.ZoneTags.Length; i++)
        {
            string f = "zones." + PlayerTuning.ZoneTags[i];
            var z = json.Object(json.Member(zones, "zones", PlayerTuning.ZoneTags[i]), f);
            json.OnlyKnown(z, f, "center", "size");
            t.zones[i] = new ZoneVolume(json.Vector(json.Member(z, f, "center"), f + ".center"),
                PositiveSize(json, json.Member(z, f, "size"), f + ".size"));
        }
        // Needs the body's size, its scale and the zones, so it cannot move above those reads.
        CheckWalkZones(json, t);

        t.camera = LoadCamera(json, json.Member(root, "(root)", "camera"), "camera");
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
            string f = $"zones.{PlayerTuning.ZoneTags[i]}";
            var z = t.zones[i];
            // Widening the zone by half the body lets the character be treated as a point on x. A
            // zone at 4 that is 2 wide, with halfBody 0.5, is entered anywhere from 2.5 to 5.5.
            float lo = z.center.X - z.size.X * 0.5f - halfBody, hi = z.center.X + z.size.X * 0.5f + halfBody;
            if (hi < -PlayerTuning.WalkBound || lo > PlayerTuning.WalkBound)
                throw json.Fail(f + ".center", $"the character walks between x = -{PlayerTuning.WalkBound} and {PlayerTuning.WalkBound}, so this zone can never be reached");
            // Touching counts as entering: a zone at 1.5, 2 wide, with halfBody 0.5 has lo = 0 and
            // is refused.
            if (lo <= 0f && hi >= 0f)
                throw json.Fail(f + ".center", "must leave x = 0 free: the character stands there after every trip and would re-enter the zone at once");
            // Looking back at earlier zones tests each pair once: 1 with 0, then 2 with 0 and 1.
            for (int k = 0; k < i; k++)
            {
                var o = t.zones[k];
                float olo = o.center.X - o.size.X * 0.5f - halfBody, ohi = o.center.X + o.size.X * 0.5f + halfBody;
                // Both ranges are already widened, so the gap between two zones must be more than
                // a whole body width, twice halfBody.
                if (lo <= ohi && hi >= olo)
                    throw json.Fail(f + ".center", $"is so close to zones.{PlayerTuning.ZoneTags[k]} that the character would stand in both at once");
            }
        }
    }

    static Vector3 PositiveSize(ContentJson json, JsonElement e, string field)
    {
        var v = json.Vector(e, field);
        // Written as a negated test so that NaN, which fails every comparison, is refused too.
        if (!(v.X > 0f && v.Y > 0f && v.Z > 0f)) throw json.Fail(field, "every size must be above 0");
        return v;
    }

    /// <summary>The camera rig's part of player.json.</summary>
    static CameraTuning LoadCamera(ContentJson json, JsonElement e, string field)
    {
        var o = json.Object(e, field);
        json.OnlyKnown(o, field, "fSmoothTime", "rigOffset", "viewBlendSeconds", "views");
        // A blend of 0 seconds is allowed, while fSmoothTime must be above 0.
        var c = new CameraTuning
        {
            fSmoothTime = json.Float(json.Member(o, field, "fSmoothTime"), field + ".fSmoothTime", 0f, 10f, minExcluded: true),
            rigOffset = json.Vector(json.Member(o, field, "rigOffset"), field + ".rigOffset"),
            viewBlendSeconds = json.Float(json.Member(o, field, "viewBlendSeconds"), field + ".viewBlendSeconds", 0f, 10f),
        };
        var views = json.Object(json.Member(o, field, "views"), field + ".views");
        json.OnlyKnown(views, field + ".views", CameraTuning.ViewNames);
        // As with the zones, the place in ViewNames decides the slot in c.views.
        for (int i = 0; i < CameraTuning.ViewNames.Length; i++)
        {
            string f = $"{field}.views.{CameraTuning.ViewNames[i]}";
            var v = json.Object(json.Member(views, field + ".views", CameraTuning.ViewNames[i]), f);
            json.OnlyKnown(v, f, "position", "euler", "fieldOfView");
            c.views[i] = new CameraViewTuning(json.Vector(json.Member(v, f, "position"), f + ".position"),
                json.Vector(json.Member(v, f, "euler"), f + ".euler"),
                json.Float(json.Member(v, f, "fieldOfView"), f + ".fieldOfView", 10f, 120f));
        }
        return c;
    }
}
