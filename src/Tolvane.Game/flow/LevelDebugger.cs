using Tolvane;
using Tolvane.Engine;

/// <summary>
/// Debug keys for test runs with the "debug-keys" option: L loses and W wins the level; the digits 1
/// to 6 buy digger speed, capacity and power, base health, cannon damage and fire rate, as the
/// upgrade panel's buttons do: only when the level's coins (digger) or gems (base and cannon) pay the price;
/// T presses the finish screen's play button while that screen is up.
/// </summary>
public sealed class LevelDebugger : Component
{
    static readonly Key[] UpgradeKeys = { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6 };

    protected override void Update()
    {
        if (!scene.Runtime.Flags.Contains(TolvaneHelper.DebugKeysFlag)) return;
        var lm = LevelManager.InstanceOrNull;
        if (lm == null) return;
        if (Input.GetKeyDown(Key.L)) lm.controller.FailLevel();
        if (Input.GetKeyDown(Key.W)) lm.controller.CompleteLevel();
        for (int i = 0; i < UpgradeKeys.Length; i++)
            if (Input.GetKeyDown(UpgradeKeys[i])) Buy(i);
        if (Input.GetKeyDown(Key.T))
        {
            var finish = scene.FindFirst<ViewFinishController>();
            if (finish != null && finish.view.isVisible) finish.OnButtonPlayClick();
        }
    }

    void Buy(int which)
    {
        var u = scene.FindFirst<Upgrades>();
        var datas = LevelManager.Instance.datas;
        if (u == null) return;
        int coins = datas.nCoins, gems = datas.nGems;
        switch (which)
        {
            case 0: if (coins >= u.diggerSpeedUpgradeCost) u.DiggerSpeedUpgrade(); break;
            case 1: if (coins >= u.diggerCapacityUpgradeCost) u.DiggerCapacityUpgrade(); break;
            case 2: if (coins >= u.diggerPowerUpgradeCost) u.DiggerPowerUpgrade(); break;
            case 3: if (gems >= u.baseHPUpgradeCost) u.BaseHPUpgrade(); break;
            case 4: if (gems >= u.cannonDamageUpgradeCost) u.CannonDamageUpgrade(); break;
            case 5: if (gems >= u.cannonFireRateUpgradeCost) u.CannonFireRate(); break;
        }
    }
}
