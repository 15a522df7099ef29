using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The stored gem and coin balances. The preference store is the state; the two counts here only mirror
/// it for inspection. Plain 32-bit arithmetic without clamping at zero: a balance may go negative; sums
/// stop at the 32-bit ends instead of wrapping. Play never makes a balance negative, so a stored one is
/// brought back to zero when the scene wakes.
/// </summary>
public sealed class InventoryManager : SceneSingleton<InventoryManager>
{
    public const string strGemsCount = "GemsCount";
    public const string strCoinsCount = "CoinsCount";

    public int nGemsCount;
    public int nCoinsCount;

    static PreferenceStore Prefs => PrefsAccess.Prefs;

    protected override void Awake()
    {
        base.Awake();
        StoredCounts.Mend(Prefs, Log, strGemsCount, 0, int.MaxValue);
        StoredCounts.Mend(Prefs, Log, strCoinsCount, 0, int.MaxValue);
    }

    protected override void Start() => UpdateDebugInfo();

    public static int GetGemsCount() => Prefs.GetInt(strGemsCount, 0);

    public static void SetGemsCount(int n) => WriteGems(n);
    public static void IncreaseGemsCount(int n) => WriteGems(StoredCounts.Add(GetGemsCount(), n));
    public static void DecreaseGemsCount(int n) => WriteGems(StoredCounts.Subtract(GetGemsCount(), n));

    public static bool HasEnoughGems(int n) => GetGemsCount() >= n;

    public static int CalculateRequiredGemsCount(int n)
    {
        int stored = GetGemsCount();
        return StoredCounts.Subtract(stored, n) <= 0 ? StoredCounts.Subtract(n, stored) : 0;
    }

    public static int GetCoinsCount() => Prefs.GetInt(strCoinsCount, 0);

    public static void SetCoinsCount(int n)
    {
        WriteCoins(n);
        StorageEventsManager.StorageCoinsCountChanged();
    }

    // Only setting the coins announces them; adding or spending is silent.
    public static void IncreaseCoinsCount(int n) => WriteCoins(StoredCounts.Add(GetCoinsCount(), n));
    public static void DecreaseCoinsCount(int n) => WriteCoins(StoredCounts.Subtract(GetCoinsCount(), n));

    public static bool HasEnoughCoins(int n) => GetCoinsCount() >= n;

    public static int CalculateRequiredCoinsCount(int n)
    {
        int stored = GetCoinsCount();
        return StoredCounts.Subtract(stored, n) <= 0 ? StoredCounts.Subtract(n, stored) : 0;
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
