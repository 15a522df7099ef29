namespace Tolvane;

/// <summary>Reads content/upgrades.json, the six amounts one purchase adds, failing with the file, the field and the rule.</summary>
public static class UpgradesLoader
{
    public static UpgradeAmounts Load(string folder)
    {
        using var json = ContentJson.Open(folder, UpgradeAmounts.File);
        var root = json.Root;
        json.OnlyKnown(root, "(root)", "diggerSpeedUpgradeAmount", "diggerCapacityUpgradeAmount", "diggerPowerUpgradeAmount",
            "baseHPUpgradeAmount", "cannonDamageUpgradeAmount", "cannonFireRateUpgradeAmount");
        float Amount(string name, float max) => json.Float(json.Member(root, "(root)", name), name, 0f, max);
        var a = new UpgradeAmounts
        {
            diggerSpeedUpgradeAmount = Amount("diggerSpeedUpgradeAmount", 100f),
            diggerPowerUpgradeAmount = Amount("diggerPowerUpgradeAmount", 100f),
            baseHPUpgradeAmount = Amount("baseHPUpgradeAmount", 100_000f),
            cannonDamageUpgradeAmount = Amount("cannonDamageUpgradeAmount", 100_000f),
        };
        a.diggerCapacityUpgradeAmount = Amount("diggerCapacityUpgradeAmount", 1000f);
        if (a.diggerCapacityUpgradeAmount < 1f)
            throw json.Fail("diggerCapacityUpgradeAmount", "must be at least 1: the capacity grows by the whole part of it, so a smaller amount adds nothing");
        // The interval between shots must stay above zero: at the limit of 0.5 one more step still applies.
        a.cannonFireRateUpgradeAmount = Amount("cannonFireRateUpgradeAmount", PlayerController.CannonFireRateLimit);
        return a;
    }
}
