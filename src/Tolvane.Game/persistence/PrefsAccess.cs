using Tolvane.Engine;

namespace Tolvane;

/// <summary>The running host's preference store, for the managers that keep their state only there.</summary>
internal static class PrefsAccess
{
    public static PreferenceStore Prefs
        => Runtime.Current?.Prefs ?? throw new InvalidOperationException("no host is running: stored values need a host's preference store");
}
