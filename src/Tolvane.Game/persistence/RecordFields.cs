using System.Globalization;
using System.Text.Json;

namespace Tolvane;

/// <summary>
/// The saved record's members, in the order of the stored text, each with how it is written and read and
/// the values play can give it. One table serves the writer, the field-by-field reader and the range check.
/// </summary>
internal static class RecordFields
{
    public delegate ref int IntField(GameData d);
    public delegate ref float FloatField(GameData d);
    public delegate ref bool BoolField(GameData d);

    public enum Kind : byte { Int, Float, Bool }

    /// <summary>
    /// One member. Int and float members carry the lowest and highest value play can give them (floats
    /// may take theirs from the upgrades' amounts); a bool has none.
    /// </summary>
    public sealed class Field
    {
        public required string Name;
        public required Kind Kind;
        public IntField? Int;
        public FloatField? Float;
        public BoolField? Bool;
        public int IntMin, IntMax;
        public Func<UpgradeAmounts, (float Min, float Max)>? FloatRange;
    }

    // Play only raises the counts, prices and levels, so each one's floor is its new-game value.
    static readonly GameData New = new();

    static Field I(string name, IntField f) => new() { Name = name, Kind = Kind.Int, Int = f, IntMin = f(New), IntMax = int.MaxValue };
    static Field F(string name, FloatField f, Func<UpgradeAmounts, (float, float)> range) => new() { Name = name, Kind = Kind.Float, Float = f, FloatRange = range };
    static Field B(string name, BoolField f) => new() { Name = name, Kind = Kind.Bool, Bool = f };

    // Play only adds to the balances, prices and levels (and spends no more than is held); the upgrades
    // move the digger's and the cannon's values from the new game's towards their limits.
    public static readonly Field[] All =
    {
        I("totalGemsAmount", static d => ref d.totalGemsAmount),
        I("totalCoinsAmount", static d => ref d.totalCoinsAmount),
        F("baseMaxHP", static d => ref d.baseMaxHP, static _ => (New.baseMaxHP, float.MaxValue)),
        I("diggerSpeedUpgradeCost", static d => ref d.diggerSpeedUpgradeCost),
        I("diggerSpeedUpgradeLevel", static d => ref d.diggerSpeedUpgradeLevel),
        I("diggerCapacityUpgradeCost", static d => ref d.diggerCapacityUpgradeCost),
        I("diggerCapacityUpgradeLevel", static d => ref d.diggerCapacityUpgradeLevel),
        I("diggerPowerUpgradeCost", static d => ref d.diggerPowerUpgradeCost),
        I("diggerPowerUpgradeLevel", static d => ref d.diggerPowerUpgradeLevel),
        I("baseHPUpgradeCost", static d => ref d.baseHPUpgradeCost),
        I("cannonDamageUpgradeCost", static d => ref d.cannonDamageUpgradeCost),
        I("cannonFireRateUpgradeCost", static d => ref d.cannonFireRateUpgradeCost),
        I("baseHPUpgradeLevel", static d => ref d.baseHPUpgradeLevel),
        I("cannonDamageUpgradeLevel", static d => ref d.cannonDamageUpgradeLevel),
        I("cannonFireRateUpgradeLevel", static d => ref d.cannonFireRateUpgradeLevel),
        B("firstPlay", static d => ref d.firstPlay),
        I("currentLevel", static d => ref d.currentLevel),
        I("currentStage", static d => ref d.currentStage),
        I("diggerCapacity", static d => ref d.diggerCapacity),
        F("cannonFireRate", static d => ref d.cannonFireRate,
            static a => (Lowest(New.cannonFireRate, PlayerController.CannonFireRateLimit, a.cannonFireRateUpgradeAmount), New.cannonFireRate)),
        F("diggerStrength", static d => ref d.diggerStrength,
            static a => (New.diggerStrength, Highest(New.diggerStrength, PlayerController.DiggerStrengthLimit, a.diggerPowerUpgradeAmount))),
        F("diggerMoveSpeed", static d => ref d.diggerMoveSpeed,
            static a => (New.diggerMoveSpeed, Highest(New.diggerMoveSpeed, PlayerController.DiggerSpeedLimit, a.diggerSpeedUpgradeAmount))),
        F("cannonDamage", static d => ref d.cannonDamage, static _ => (New.cannonDamage, float.MaxValue)),
        B("aimTaught", static d => ref d.aimTaught),
    };

    // The upgrades step while below (above) their limit, so the last step may pass it: played out in the
    // same single precision, with a bound for amounts too small to get there in reasonable time.
    static float Highest(float start, float limit, float step)
    {
        if (!(step > 0f)) return start;
        float x = start;
        for (int i = 0; i < 10_000 && x < limit; i++) x += step;
        return x < limit ? limit + step : x;
    }

    static float Lowest(float start, float limit, float step)
    {
        if (!(step > 0f)) return start;
        float x = start;
        for (int i = 0; i < 10_000 && x > limit; i++) x -= step;
        return x > limit ? Math.Max(limit - step, 0f) : x;
    }

    public static void Write(Utf8JsonWriter w, GameData d)
    {
        w.WriteStartObject();
        foreach (var f in All)
        {
            switch (f.Kind)
            {
                case Kind.Int: w.WriteNumber(f.Name, f.Int!(d)); break;
                case Kind.Bool: w.WriteBoolean(f.Name, f.Bool!(d)); break;
                default:
                    float v = f.Float!(d);
                    // JSON has no NaN or infinity: written as the named literals, which the reader takes back.
                    if (float.IsFinite(v)) w.WriteNumber(f.Name, v);
                    else w.WriteString(f.Name, v.ToString(CultureInfo.InvariantCulture));
                    break;
            }
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Reads one member's value into the record; false when it cannot be read as that member's kind (the
    /// record keeps its new-game value there).
    /// </summary>
    public static bool TryRead(Field f, JsonElement v, GameData d)
    {
        switch (f.Kind)
        {
            case Kind.Int:
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) return false;
                f.Int!(d) = i;
                return true;
            case Kind.Bool:
                if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
                f.Bool!(d) = v.ValueKind == JsonValueKind.True;
                return true;
            default:
                float x;
                // The raw digits, not a double in between: a float written as its shortest text reads back exactly.
                if (v.ValueKind == JsonValueKind.Number)
                {
                    if (!float.TryParse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out x)) return false;
                }
                else if (v.ValueKind == JsonValueKind.String)
                {
                    var s = v.GetString();
                    if (s == "NaN") x = float.NaN;
                    else if (s == "Infinity") x = float.PositiveInfinity;
                    else if (s == "-Infinity") x = float.NegativeInfinity;
                    else return false;
                }
                else return false;
                f.Float!(d) = x;
                return true;
        }
    }

    /// <summary>Gives the member its value in <paramref name="fresh"/> (a new game's).</summary>
    public static void Reset(Field f, GameData d, GameData fresh)
    {
        switch (f.Kind)
        {
            case Kind.Int: f.Int!(d) = f.Int(fresh); break;
            case Kind.Bool: f.Bool!(d) = f.Bool(fresh); break;
            default: f.Float!(d) = f.Float!(fresh); break;
        }
    }

    /// <summary>
    /// Brings every member outside what play can reach to the nearest value it can (a float that is not a
    /// number to its new-game value) and says so, once a member, with the key and both values.
    /// </summary>
    public static void Mend(GameData d, UpgradeAmounts amounts, Action<string> warn)
    {
        var fresh = new GameData();
        foreach (var f in All)
        {
            if (f.Kind == Kind.Int)
            {
                ref int v = ref f.Int!(d);
                int mended = Math.Clamp(v, f.IntMin, f.IntMax);
                if (mended == v) continue;
                warn(Mended(f.Name, v.ToString(CultureInfo.InvariantCulture), mended.ToString(CultureInfo.InvariantCulture)));
                v = mended;
            }
            else if (f.Kind == Kind.Float)
            {
                ref float v = ref f.Float!(d);
                var (min, max) = f.FloatRange!(amounts);
                float mended = float.IsNaN(v) ? f.Float(fresh) : Math.Clamp(v, min, max);
                if (mended.Equals(v)) continue;
                warn(Mended(f.Name, v.ToString(CultureInfo.InvariantCulture), mended.ToString(CultureInfo.InvariantCulture)));
                v = mended;
            }
        }
    }

    static string Mended(string name, string was, string now)
        => $"the saved progress held \"{name}\" {was}, which play cannot reach; it starts from {now}";
}
