namespace Tolvane;

/// <summary>
/// A component that keeps some of its fields in the saved progress. It copies record fields into its
/// own in <see cref="LoadData"/> and back in <see cref="SaveData"/>; it never keeps the record.
/// </summary>
public interface IDataPersistence
{
    void LoadData(GameData data);
    void SaveData(GameData data);
}
