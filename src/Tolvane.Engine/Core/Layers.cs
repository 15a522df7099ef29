namespace Tolvane.Engine;

/// <summary>The 32 named layers of the project. Names are defined once by the game at start-up.</summary>
public static class Layers
{
    static readonly string[] Names = new string[32];
    static readonly object Gate = new();

    static Layers() { Names[0] = "Default"; }

    /// <summary>Names a layer number; defining the same name at the same number again is harmless.</summary>
    public static void Define(int number, string name)
    {
        Check(number);
        lock (Gate)
        {
            if (Names[number] != null && Names[number] != name)
                throw new InvalidOperationException($"layer {number} is already \"{Names[number]}\"");
            for (int i = 0; i < 32; i++)
                if (i != number && Names[i] == name) throw new InvalidOperationException($"layer \"{name}\" is already number {i}");
            Names[number] = name;
        }
    }

    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (Names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int number) => number is >= 0 and < 32 ? Names[number] ?? "" : "";

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int m = 0;
        foreach (var n in names) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }

    internal static int Check(int number) => number is >= 0 and < 32 ? number : throw new ArgumentOutOfRangeException(nameof(number), "layers are numbered 0 to 31");
}
