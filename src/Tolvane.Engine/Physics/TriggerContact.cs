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

    public static readonly IComparer<TriggerContact> Order = new OrderComparer();

    sealed class OrderComparer : IComparer<TriggerContact>
    {
        public int Compare(TriggerContact a, TriggerContact b) => TriggerContact.Compare(a, b);
    }
}
