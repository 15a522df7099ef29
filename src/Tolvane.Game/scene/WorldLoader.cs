/*
 * Turns the world's JSON into a WorldContent in one pass: Load reads the fog, then calls Slabs for
 * each of the three lists, which differ only in whether an entry gives its own name and material.
 * The first broken rule throws, so a caller gets a fully read result or none.
 */
using System.Globalization;
using System.Text.Json;

namespace Tolvane;

/// <summary>
/// Reads content/world.json and checks every value, failing with a message that names the file, the
/// field and the rule.
/// </summary>
public static class WorldLoader
{
    public static WorldContent Load(string folder)
    {
        // The root belongs to the opened document, so everything is read out of it before it is
        // disposed on return.
        using var json = ContentJson.Open(folder, WorldContent.File);
        var root = json.Root;
        json.OnlyKnown(root, "(root)", "fog", "ground", "base", "rocks");
        var w = new WorldContent();

        var fog = json.Object(json.Member(root, "(root)", "fog"), "fog");
        json.OnlyKnown(fog, "fog", "start", "end");
        w.FogStart = json.Float(json.Member(fog, "fog", "start"), "fog.start", 0f, 10_000f);
        w.FogEnd = json.Float(json.Member(fog, "fog", "end"), "fog.end", 0f, 10_000f);
        // Equal distances fail too. Both values share the 10,000 limit, so a start at that limit
        // can never pass.
        if (w.FogEnd <= w.FogStart)
            throw json.Fail("fog.end", $"must be beyond fog.start ({w.FogStart.ToString(CultureInfo.InvariantCulture)}): the fog thickens from start to end");

        w.Ground = Slabs(json, root, "ground", withMaterial: true);
        w.Base = Slabs(json, root, "base", withMaterial: true);
        w.Rocks = Slabs(json, root, "rocks", withMaterial: false);
        return w;
    }

    static WorldSlab[] Slabs(ContentJson json, JsonElement root, string name, bool withMaterial)
    {
        var arr = json.Array(json.Member(root, "(root)", name), name, 0, "");
        var slabs = new WorldSlab[arr.GetArrayLength()];
        for (int i = 0; i < slabs.Length; i++)
        {
            // The path goes into the messages, so a bad size in the third rock is reported as
            // rocks[2].size.
            string f = $"{name}[{i}]";
            var o = json.Object(arr[i], f);
            if (withMaterial) json.OnlyKnown(o, f, "name", "material", "position", "size");
            else json.OnlyKnown(o, f, "position", "size");
            // Rocks keep this name and an empty Material, since neither is read for them.
            var s = new WorldSlab { Name = "Rock" };
            if (withMaterial)
            {
                s.Name = json.String(json.Member(o, f, "name"), f + ".name");
                if (s.Name.Length == 0) throw json.Fail(f + ".name", "must not be empty: the object goes by it");
                s.Material = json.String(json.Member(o, f, "material"), f + ".material");
                // The match is exact, case included: base passes and Base fails.
                if (System.Array.IndexOf(WorldContent.SlabMaterials, s.Material) < 0)
                    throw json.Fail(f + ".material", $"\"{s.Material}\" is not a material of the world; expected one of " + string.Join(", ", WorldContent.SlabMaterials));
            }
            s.Position = json.Vector(json.Member(o, f, "position"), f + ".position");
            s.Size = json.Vector(json.Member(o, f, "size"), f + ".size");
            if (s.Size.X <= 0f || s.Size.Y <= 0f || s.Size.Z <= 0f)
                throw json.Fail(f + ".size", "every side must be above 0: a flat or turned-inside-out piece would not draw");
            slabs[i] = s;
        }
        return slabs;
    }
}
