/*
 * Turns the effects object into finished presets in one pass, in the order the entries are
 * written. Load walks the entries and hands each to Preset along with the collection filled so
 * far, which is the only place a "like" is looked up. Each preset is therefore stored already
 * merged with its basis, and later ones can build on it in turn. Once the walk is over, the
 * required names are checked, and the first failure anywhere ends the load with no collection
 * returned.
 */
using System.Text.Json;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Reads content/effects.json (the particle presets by name) and checks every value, failing with a
/// message that names the file, the field and the rule.
/// </summary>
public static class EffectPresetsLoader
{
    /// <summary>
    /// Keep this list in step with the switch in Preset: a name added only here would be let
    /// through but set nothing.
    /// </summary>
    static readonly string[] Fields =
    {
        "like", "maxParticles", "burstCount", "emissionRate", "loop", "lifetime", "lifetimeVariance", "startSpeedMin", "startSpeedMax",
        "direction", "spreadAngle", "emitRadius", "gravity", "startSize", "endSize", "startColor", "endColor", "shape",
    };

    public static EffectPresets Load(string folder)
    {
        // Disposed on return, which is fine because the presets hold plain values and no
        // JsonElement.
        using var json = ContentJson.Open(folder, EffectPresets.File);
        json.OnlyKnown(json.Root, "(root)", "effects");
        var all = json.Object(json.Member(json.Root, "(root)", "effects"), "effects");
        var presets = new EffectPresets();
        foreach (var entry in all.EnumerateObject())
        {
            string f = "effects." + entry.Name;
            // Added only after Preset returns, so an entry naming itself in "like" finds nothing
            // and fails, unless an earlier entry had that name.
            presets.Add(entry.Name, Preset(json, presets, entry.Value, f));
        }
        foreach (var name in EffectPresets.Required)
            if (!presets.Contains(name))
                throw json.Fail("effects." + name, "is missing; the game makes its objects with this effect");
        return presets;
    }

    static ParticlePreset Preset(ContentJson json, EffectPresets earlier, JsonElement e, string f)
    {
        var o = json.Object(e, f);
        json.OnlyKnown(o, f, Fields);
        var p = new ParticlePreset();
        foreach (var m in o.EnumerateObject())
        {
            var v = m.Value;
            string field = f + "." + m.Name;
            // "like" has no case here; it is resolved after the loop, so its position among the
            // fields doesn't matter.
            switch (m.Name)
            {
                case "maxParticles": p.maxParticles = json.Int(v, field, 1, 10_000); break;
                case "burstCount": p.burstCount = json.Int(v, field, 0, 10_000); break;
                case "emissionRate": p.emissionRate = json.Float(v, field, 0f, 10_000f); break;
                case "loop": p.loop = json.Bool(v, field); break;
                case "lifetime": p.lifetime = json.Float(v, field, 0f, 60f, minExcluded: true); break;
                case "lifetimeVariance": p.lifetimeVariance = json.Float(v, field, 0f, 1f); break;
                case "startSpeedMin": p.startSpeedMin = json.Float(v, field, 0f, 1000f); break;
                case "startSpeedMax": p.startSpeedMax = json.Float(v, field, 0f, 1000f); break;
                case "direction":
                    var d = json.Vector(v, field);
                    if (d == System.Numerics.Vector3.Zero) throw json.Fail(field, "must point somewhere; [0, 0, 0] has no direction");
                    p.direction = d;
                    break;
                case "spreadAngle": p.spreadAngle = json.Float(v, field, 0f, 180f); break;
                case "emitRadius": p.emitRadius = json.Float(v, field, 0f, 100f); break;
                case "gravity": p.gravity = json.Float(v, field, -1000f, 1000f); break;
                case "startSize": p.startSize = json.Float(v, field, 0f, 100f); break;
                case "endSize": p.endSize = json.Float(v, field, 0f, 100f); break;
                case "startColor": p.startColor = json.FloatColor(v, field); break;
                case "endColor": p.endColor = json.FloatColor(v, field); break;
                case "shape": p.shape = json.Shape(v, field); break;
            }
        }
        // The basis was merged when it was read, so one step is enough for a chain of any length.
        if (json.TryMember(o, "like", out var like))
        {
            string name = json.String(like, f + ".like");
            if (!earlier.TryGet(name, out var basis))
                throw json.Fail(f + ".like", $"\"{name}\" is not an effect written above this one; a preset starts from one already read");
            p = p.Over(basis);
        }
        // Compared after the merge, so a preset that sets only startSpeedMin to 8 over a basis
        // whose startSpeedMax is 5 fails here. Equal speeds pass, and a pair with one side unset
        // isn't compared.
        if (p.startSpeedMin is { } lo && p.startSpeedMax is { } hi && hi < lo)
            throw json.Fail(f + ".startSpeedMax", $"must not be below startSpeedMin ({lo.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        if (p.burstCount is { } burst && p.maxParticles is { } max && burst > max)
            throw json.Fail(f + ".burstCount", $"must not exceed maxParticles ({max}): the rest of the burst would never show");
        return p;
    }
}
