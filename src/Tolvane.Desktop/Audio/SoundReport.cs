using System.Globalization;
using System.Text;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>
/// One closing log line of what a run played: the music tracks in the order they started and how often
/// each effect played, from the output's record of requests (its most recent ones in a long session).
/// </summary>
public static class SoundReport
{
    public static string Of(IReadOnlyList<AudioCall>? calls)
    {
        if (calls == null || calls.Count == 0) return "Sound played: nothing";
        var music = new List<string>();
        var effects = new Dictionary<string, int>(StringComparer.Ordinal);
        var order = new List<string>();
        foreach (var c in calls)
        {
            if (c.Clip == null) continue;
            if (c.Kind == AudioCallKind.Play)
            {
                if (music.Count == 0 || music[^1] != c.Clip.name) music.Add(c.Clip.name);
            }
            else if (c.Kind == AudioCallKind.PlayOneShot)
            {
                if (!effects.TryGetValue(c.Clip.name, out int n)) order.Add(c.Clip.name);
                effects[c.Clip.name] = n + 1;
            }
        }
        var sb = new StringBuilder("Sound played: music ");
        sb.Append(music.Count == 0 ? "none" : string.Join(", ", music));
        sb.Append("; effects ");
        sb.Append(order.Count == 0 ? "none" : string.Join(", ", order.Select(n => string.Create(CultureInfo.InvariantCulture, $"{n} x{effects[n]}"))));
        return sb.ToString();
    }
}
