namespace Tolvane.Engine;

/// <summary>
/// The 32 named layers of one run. Each runtime has its own, so hosts side by side may name their
/// layers differently; the game defines the names at start-up.
/// </summary>
public sealed class LayerTable
{
    readonly string?[] _names = new string?[32];

    public LayerTable() { _names[0] = "Default"; }

    /// <summary>Names a layer number; defining the same name at the same number again is harmless.</summary>
    public void Define(int number, string name)
    {
        Layers.Check(number);
        ArgumentNullException.ThrowIfNull(name);
        if (_names[number] != null && _names[number] != name)
            throw new InvalidOperationException($"layer {number} is already \"{_names[number]}\"");
        for (int i = 0; i < 32; i++)
            if (i != number && _names[i] == name) throw new InvalidOperationException($"layer \"{name}\" is already number {i}");
        _names[number] = name;
    }

    public int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (_names[i] == name) return i;
        return -1;
    }

    public string LayerToName(int number) => number is >= 0 and < 32 ? _names[number] ?? "" : "";

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }
}
