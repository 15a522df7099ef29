namespace Tolvane;

/// <summary>
/// The members of an enumeration as the local services hand them on, made once: each one's name and a
/// boxed copy, so that reporting a member neither boxes it again nor makes its name anew. A value that
/// is no member gets a new box and its number as text, as ever.
/// </summary>
public static class EnumValues<T> where T : struct, Enum
{
    static readonly Dictionary<T, (string name, object boxed)> Members = Make();

    static Dictionary<T, (string, object)> Make()
    {
        var members = new Dictionary<T, (string, object)>();
        foreach (var v in Enum.GetValues<T>()) members[v] = (v.ToString(), v);
        return members;
    }

    public static string Name(T value) => Members.TryGetValue(value, out var m) ? m.name : value.ToString();

    public static object Boxed(T value) => Members.TryGetValue(value, out var m) ? m.boxed : value;
}
