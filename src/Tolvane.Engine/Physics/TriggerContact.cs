namespace Tolvane.Engine;

/// <summary>A live trigger contact between one of a body's colliders and another collider.</summary>
internal readonly struct TriggerContact
{
    public readonly Collider Self;
    public readonly Collider Other;

    public TriggerContact(Collider self, Collider other) { Self = self; Other = other; }

    /// <summary>Creation order of the body's collider, then of the other: the order contacts are reported in.</summary>
    public static int Compare(in TriggerContact a, in TriggerContact b)
    {
        int c = a.Self.CreationIndex.CompareTo(b.Self.CreationIndex);
        return c != 0 ? c : a.Other.CreationIndex.CompareTo(b.Other.CreationIndex);
    }

    // A cached delegate: sorting through an IComparer wraps it in a new delegate on every call.
    public static readonly Comparison<TriggerContact> Order = static (a, b) => Compare(a, b);
}
