namespace Tolvane.Engine;

/// <summary>
/// The layer table of the run on this thread (<see cref="Runtime.Current"/>). Code that has a scene at
/// hand reads <c>scene.Runtime.Layers</c> instead.
/// </summary>
public static class Layers
{
    static LayerTable Table => Runtime.Current?.Layers ?? throw new InvalidOperationException("no host is running: layers belong to a run");

    /// <summary>Names a layer number; defining the same name at the same number again is harmless.</summary>
    public static void Define(int number, string name) => Table.Define(number, name);

    public static int NameToLayer(string name) => Table.NameToLayer(name);

    public static string LayerToName(int number) => Table.LayerToName(number);

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names) => Table.GetMask(names);

    internal static int Check(int number) => number is >= 0 and < 32 ? number : throw new ArgumentOutOfRangeException(nameof(number), "layers are numbered 0 to 31");
}
