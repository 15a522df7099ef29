/*
 * Wraps one JsonDocument and gives content loaders typed, checked reads of it. A loader calls
 * Open, walks down from Root with Object, Member and Array, and turns the leaves into values with
 * Float, Int, String and their like. The field path passed to each call serves only the error
 * text. A broken rule throws at once, so a returned value has passed its check. Elements are views
 * into the document and must be used before Dispose; the numbers, texts and colours read from them
 * outlive it.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>Reads one content file and turns every problem into a <see cref="ContentException"/> naming the field.</summary>
internal sealed class ContentJson : IDisposable
{
    readonly JsonDocument _doc;

    ContentJson(string file, JsonDocument doc) { File = file; _doc = doc; }

    /// <summary>
    /// This property hides the File type inside the class, which is why the disk calls below spell
    /// out System.IO.File.
    /// </summary>
    public string File { get; }
    public JsonElement Root => _doc.RootElement;

    public static ContentJson Open(string folder, string file)
    {
        string path = Path.Combine(folder, file);
        // Tested first because File.Exists is false for a folder, which would otherwise be
        // reported as a missing file.
        if (Directory.Exists(path))
            throw new ContentException(file, "(whole file)", $"{path} is a folder, not the file");
        if (!System.IO.File.Exists(path))
            throw new ContentException(file, "(whole file)", $"the file is missing (looked for {path})");
        string text;
        // The existence test cannot promise a successful read: the file may be locked, forbidden
        // or deleted in between. Those failures become a ContentException that keeps the cause as
        // its inner exception.
        try { text = System.IO.File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, "(whole file)", $"the file cannot be read: {e.Message}", e);
        }
        try
        {
            // Comments in the content are skipped, but a trailing comma is an error and ends in
            // the catch below.
            var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = false });
            var json = new ContentJson(file, doc);
            // Checking the root here lets loaders call OnlyKnown and Member on Root directly; on
            // an array or a number those would throw InvalidOperationException, with no field
            // named.
            json.Object(doc.RootElement, "(root)");
            return json;
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line
                ? $"line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1}"
                : "(whole file)";
            throw new ContentException(file, where, "the file is not valid JSON: " + FirstSentence(e.Message), e);
        }
    }

    static string FirstSentence(string m)
    {
        // Cuts at the " Path:" marker, not at a full stop; a message without the marker is kept
        // whole.
        int cut = m.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut > 0 ? m[..cut] : m).Trim();
    }

    public ContentException Fail(string field, string rule) => new(File, field, rule);

    public JsonElement Object(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(field, "must be a JSON object { ... }");
        return e;
    }

    /// <summary>Rejects members that are not known, so a misspelt name is reported instead of ignored.</summary>
    public void OnlyKnown(JsonElement obj, string field, params string[] known)
    {
        foreach (var p in obj.EnumerateObject())
            if (System.Array.IndexOf(known, p.Name) < 0)
                throw Fail(Join(field, p.Name), "unknown field; expected one of " + string.Join(", ", known));
    }

    /// <summary>
    /// Names match exactly, case included, and if a name occurs twice the last one counts. A member
    /// written as null is present, so it passes here and fails in the typed reader that follows.
    /// </summary>
    public JsonElement Member(JsonElement obj, string field, string name)
    {
        if (!obj.TryGetProperty(name, out var v)) throw Fail(Join(field, name), "is missing");
        return v;
    }

    /// <summary>
    /// For optional members: absence gives false instead of an exception, and the caller keeps its
    /// default.
    /// </summary>
    public bool TryMember(JsonElement obj, string name, out JsonElement value) => obj.TryGetProperty(name, out value);

    /// <summary>
    /// The why text appears only in the error. A minCount of 0 accepts an empty array, though the
    /// member must still be an array.
    /// </summary>
    public JsonElement Array(JsonElement e, string field, int minCount, string why)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Fail(field, "must be a JSON array [ ... ]");
        if (e.GetArrayLength() < minCount)
            throw Fail(field, $"needs at least {minCount} entr{(minCount == 1 ? "y" : "ies")} ({why}); it has {e.GetArrayLength()}");
        return e;
    }

    public string String(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.String) throw Fail(field, "must be a text in double quotes");
        return e.GetString()!;
    }

    public bool Bool(JsonElement e, string field)
    {
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(field, "must be true or false");
        return e.GetBoolean();
    }

    /// <summary>
    /// Both bounds are included. A fraction such as 1.5 and a number beyond the int range, such as
    /// 3000000000, fail alike as not being whole numbers.
    /// </summary>
    public int Int(JsonElement e, string field, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v))
            throw Fail(field, "must be a whole number");
        if (v < min || v > max) throw Fail(field, $"must be from {min} to {max}; it is {v}");
        return v;
    }

    public float Float(JsonElement e, string field, float min, float max, bool minExcluded = false)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || !double.IsFinite(d))
            throw Fail(field, "must be a number");
        // The range is tested after narrowing to float, so the check sees the value the game will
        // use. 1e-50 becomes 0 and fails where 0 is excluded; 1e39 becomes infinity and fails any
        // finite maximum.
        float v = (float)d;
        // With limits 0 and 720 and the minimum excluded, a 0 in the file reads "must be above 0
        // to 720; it is 0".
        if (v > max || v < min || (minExcluded && v <= min))
            throw Fail(field, $"must be {(minExcluded ? "above" : "from")} {F(min)}{(float.IsPositiveInfinity(max) ? "" : " to " + F(max))}; it is {F(v)}");
        return v;
    }

    public Vector3 Vector(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) throw Fail(field, "must be three numbers [x, y, z]");
        // The limits span the whole float range, so they only stop numbers that overflow to
        // infinity.
        return new Vector3(
            Float(e[0], field + "[0]", float.MinValue, float.MaxValue),
            Float(e[1], field + "[1]", float.MinValue, float.MaxValue),
            Float(e[2], field + "[2]", float.MinValue, float.MaxValue));
    }

    /// <summary>A primitive shape by its name ("Cube", "Sphere", ...).</summary>
    public Primitive Shape(JsonElement e, string field)
    {
        string shape = String(e, field);
        // TryParse also accepts numeric text such as "1", hence the test for a leading letter.
        // IsDefined then refuses a result that matches no named shape, which a comma-separated
        // list can produce.
        if (shape.Length == 0 || !char.IsLetter(shape[0]) || !Enum.TryParse(shape, ignoreCase: false, out Primitive p) || !Enum.IsDefined(p))
            throw Fail(field, $"\"{shape}\" is not a shape; expected one of " + string.Join(", ", Enum.GetNames<Primitive>()));
        return p;
    }

    /// <summary>A stored colour written "#RRGGBB" (opaque) or "#RRGGBBAA".</summary>
    public Color32 Color(JsonElement e, string field)
    {
        string s = e.ValueKind == JsonValueKind.String ? e.GetString()! : "";
        if (!Engine.Color.TryParseHex(s, out var c))
            throw Fail(field, "must be a colour written \"#RRGGBB\" or \"#RRGGBBAA\" in hexadecimal");
        return c;
    }

    /// <summary>A colour written "#RRGGBB", "#RRGGBBAA", or as its channels from 0 to 1: [r, g, b] (opaque) or [r, g, b, a].</summary>
    public Engine.Color FloatColor(JsonElement e, string field)
    {
        if (e.ValueKind == JsonValueKind.String) return Color(e, field);
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is not (3 or 4))
            throw Fail(field, "must be a colour written \"#RRGGBB\" or \"#RRGGBBAA\", or [r, g, b, a] from 0 to 1");
        float r = Float(e[0], field + "[0]", 0f, 1f), g = Float(e[1], field + "[1]", 0f, 1f), b = Float(e[2], field + "[2]", 0f, 1f);
        // Three channels mean opaque; a fourth is checked against the same 0 to 1 range.
        float a = e.GetArrayLength() == 4 ? Float(e[3], field + "[3]", 0f, 1f) : 1f;
        return new Engine.Color(r, g, b, a);
    }

    public Color32[] Colors(JsonElement e, string field, int minCount, string why)
    {
        var arr = Array(e, field, minCount, why);
        var result = new Color32[arr.GetArrayLength()];
        for (int i = 0; i < result.Length; i++) result[i] = Color(arr[i], $"{field}[{i}]");
        return result;
    }

    /// <summary>
    /// Children of the root get no prefix: "(root)" and "cannon" give "cannon", then "cannon" and
    /// "keyTurnSpeed" give "cannon.keyTurnSpeed".
    /// </summary>
    public static string Join(string field, string name) => field == "(root)" ? name : field + "." + name;
    /// <summary>
    /// The invariant culture prints a decimal point on every machine, as the JSON itself writes it.
    /// </summary>
    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => _doc.Dispose();
}
