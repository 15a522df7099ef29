using Tolvane;
using Tolvane.Engine;

namespace Tolvane.SaveChild;

/// <summary>
/// A participant whose every saved field follows one counter, so a mixed record would show. The kill test
/// expects exactly these fields: change both together.
/// </summary>
public sealed class ProgressWriter : Component, IDataPersistence
{
    public int n;

    public void LoadData(GameData data) => n = data.totalGemsAmount;

    public void SaveData(GameData data) => Fill(data, n);

    public static void Fill(GameData d, int n)
    {
        d.totalGemsAmount = n;
        d.totalCoinsAmount = -n;
        d.baseMaxHP = n * 0.5f;
        d.currentLevel = n + 1;
        d.diggerCapacity = n % 97;
        d.firstPlay = n % 2 == 0;
        d.cannonDamage = n * 0.25f;
        d.diggerMoveSpeed = n + 0.125f;
    }
}
