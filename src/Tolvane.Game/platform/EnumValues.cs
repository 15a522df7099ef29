using System.Collections.Concurrent;

namespace Tolvane;

/// <summary>
/// The members of an enumeration as the local services hand them on, made once: each one's name and a
/// boxed copy, so that reporting a member neither boxes it again nor makes its name anew. A value that
/// is no member gets a new box and its number as text, as ever.
/// </summary>
public static class EnumValues<T> where T : struct, Enum
{
    static readonly Dictionary<T, (string name, object boxed)> Members;

    // A static constructor of its own: the members are made at the first call of any of these, Prepare's included.
    static EnumValues()
    {
        var members = new Dictionary<T, (string, object)>();
        foreach (var v in Enum.GetValues<T>())
        {
            object boxed = v;
            string name = v.ToString();
            members[v] = (name, boxed);
            EnumNames.Add(boxed, name);
        }
        Members = members;
    }

    /// <summary>Makes the names and boxes now (while loading), not at the first report in play.</summary>
    public static void Prepare() { }

    public static string Name(T value) => Members.TryGetValue(value, out var m) ? m.name : value.ToString();

    public static object Boxed(T value) => Members.TryGetValue(value, out var m) ? m.boxed : value;
}

/// <summary>
/// The names of the boxes <see cref="EnumValues{T}"/> made. A boxed value's own name is no help in play: the
/// runtime keeps the names it makes for it only weakly, so after a collection it makes them again.
/// </summary>
public static class EnumNames
{
    static readonly ConcurrentDictionary<object, string> Names = new(ReferenceEqualityComparer.Instance);

    internal static void Add(object boxed, string name) => Names.TryAdd(boxed, name);

    /// <summary>The value's name: from the box it came in when <see cref="EnumValues{T}"/> made it, else made now.</summary>
    public static string Of(Enum value) => Names.TryGetValue(value, out var name) ? name : value.ToString();
}
