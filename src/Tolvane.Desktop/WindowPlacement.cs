using System.Text.Json;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>A monitor's rectangle on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>
/// Where the window was when the game last ended (its windowed size and place, and whether it was
/// fullscreen), kept in window.json in the data folder so that the next start opens it there. A file
/// that cannot be read costs only this: the window opens at its default size, and the file is written
/// anew at the next quit.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int X, int Y, bool Fullscreen)
{
    public const string FileName = "window.json";
    public const int MinWidth = 180, MinHeight = 320, MaxSide = 16384, MaxOffset = 100_000;

    // A window is put back where it was only if this much of its top-left corner (where the title bar
    // is) lies on a monitor: one left on a monitor that has since gone would open out of reach.
    const int GripX = 40, GripY = 10;

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>The saved placement, or null when there is none or it cannot be used (one warning says why).</summary>
    public static WindowPlacement? Load(string folder, Log log)
    {
        string path = PathIn(folder);
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("it is not a JSON object");
            return new WindowPlacement(
                Int(root, "width", MinWidth, MaxSide), Int(root, "height", MinHeight, MaxSide),
                Int(root, "x", -MaxOffset, MaxOffset), Int(root, "y", -MaxOffset, MaxOffset),
                Bool(root, "fullscreen"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            log.Warning($"{path} could not be read ({e.Message}): the window opens at its default size, and the file is written anew at quit");
            return null;
        }
    }

    static int Int(JsonElement root, string name, int min, int max)
    {
        if (!root.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
            throw new FormatException($"\"{name}\" is not a whole number");
        if (n < min || n > max) throw new FormatException($"\"{name}\" is {n}, outside {min} to {max}");
        return n;
    }

    static bool Bool(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var v) || (v.ValueKind != JsonValueKind.True && v.ValueKind != JsonValueKind.False))
            throw new FormatException($"\"{name}\" is not true or false");
        return v.GetBoolean();
    }

    /// <summary>Sizes and places the next start could use (a minimised window can report nonsense).</summary>
    public bool IsUsable => Width is >= MinWidth and <= MaxSide && Height is >= MinHeight and <= MaxSide
                            && Math.Abs(X) <= MaxOffset && Math.Abs(Y) <= MaxOffset;

    /// <summary>
    /// Writes the file whole or not at all (a temporary file renamed over the old one); a failure is one
    /// warning. A placement the next start could not use is not written: the last good one stays.
    /// </summary>
    public void Save(string folder, Log log)
    {
        if (!IsUsable) return;
        string path = PathIn(folder), temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
            using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("width", Width);
                w.WriteNumber("height", Height);
                w.WriteNumber("x", X);
                w.WriteNumber("y", Y);
                w.WriteBoolean("fullscreen", Fullscreen);
                w.WriteEndObject();
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"the window's size and place could not be kept in {path}: {e.Message}");
            try { File.Delete(temp); } catch (Exception) { }
        }
    }

    /// <summary>
    /// The placement as it can be used on these monitors: the place kept only if the window's top-left
    /// corner is on one of them (null: let the window layer centre it), the size no bigger than that
    /// monitor (or the largest one when the place was dropped).
    /// </summary>
    public (int width, int height, (int x, int y)? position) FitTo(IReadOnlyList<MonitorArea> monitors)
    {
        if (monitors.Count == 0) return (Width, Height, (X, Y));
        MonitorArea? home = null;
        foreach (var m in monitors)
            if (m.Contains(X + GripX, Y + GripY)) { home = m; break; }
        var bound = home ?? monitors.MaxBy(m => (long)m.Width * m.Height);
        int w = Math.Clamp(Width, MinWidth, Math.Max(MinWidth, bound.Width));
        int h = Math.Clamp(Height, MinHeight, Math.Max(MinHeight, bound.Height));
        return (w, h, home != null ? (X, Y) : null);
    }
}
