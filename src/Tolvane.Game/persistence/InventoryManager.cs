using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The stored gem and coin balances. The preference store is the state; the two counts here only mirror
/// it for inspection. Plain 32-bit arithmetic without clamping: a balance may go negative.
/// </summary>
public sealed class InventoryManager : SceneSingleton<InventoryManager>
{
    public const string strGemsCount = "GemsCount";
    public const string strCoinsCount = "CoinsCount";

    public int nGemsCount;
    public int nCoinsCount;

    static PreferenceStore Prefs => PrefsAccess.Prefs;

    protected override void Start() => UpdateDebugInfo();

    public static int GetGemsCount() => Prefs.GetInt(strGemsCount, 0);

    public static void SetGemsCount(int n) => WriteGems(n);
    public static void IncreaseGemsCount(int n) => WriteGems(GetGemsCount() + n);
    public static void DecreaseGemsCount(int n) => WriteGems(GetGemsCount() - n);

    public static bool HasEnoughGems(int n) => GetGemsCount() >= n;

    public static int CalculateRequiredGemsCount(int n)
    {
        int stored = GetGemsCount();
        return stored - n <= 0 ? n - stored : 0;
    }

    public static int GetCoinsCount() => Prefs.GetInt(strCoinsCount, 0);

    public static void SetCoinsCount(int n)
    {
        WriteCoins(n);
        StorageEventsManager.StorageCoinsCountChanged();
    }

    // Only setting the coins announces them; adding or spending is silent.
    public static void IncreaseCoinsCount(int n) => WriteCoins(GetCoinsCount() + n);
    public static void DecreaseCoinsCount(int n) => WriteCoins(GetCoinsCount() - n);

    public static bool HasEnoughCoins(int n) => GetCoinsCount() >= n;

    public static int CalculateRequiredCoinsCount(int n)
    {
        int stored = GetCoinsCount();
        return stored - n <= 0 ? n - stored : 0;
    }

    public void UpdateDebugInfo()
    {
        nGemsCount = GetGemsCount();
        nCoinsCount = GetCoinsCount();
    }

    static void WriteGems(int n)
    {
        Prefs.SetInt(strGemsCount, n);
        InstanceOrNull?.UpdateDebugInfo();
        StorageEventsManager.StorageGemsCountChanged();
    }

    static void WriteCoins(int n)
    {
        Prefs.SetInt(strCoinsCount, n);
        InstanceOrNull?.UpdateDebugInfo();
    }
}
