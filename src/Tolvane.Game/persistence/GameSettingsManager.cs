/*
 * Keeps the player's name, four on/off switches, two volumes and the usage agreement flag in the
 * preference store, and announces changes to whoever listens. Setters other than the name's pass
 * the current and the new value to one shared helper, which writes only a real difference; only
 * after such a write is the matching event raised. The values need no manager in the scene, but
 * the events do, because the handler lists live on the instance. Both volumes go through the same
 * rounding when read and when set.
 */
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// These delegates carry no value: a handler calls the matching getter, which already returns the
/// new value because the setter writes before it raises the event.
/// </summary>
public delegate void OnUsageAgreementAcceptanceChangedDelegate();
public delegate void OnMusicActivationChangedDelegate();
public delegate void OnSfxActivationChangedDelegate();
public delegate void OnRemainderActivationChangedDelegate();
public delegate void OnVibrationActivationChangedDelegate();
public delegate void OnVolumeChangedDelegate();

/// <summary>
/// The player's settings. Nothing is held in memory: every getter reads the preference store and every
/// setter writes it at once. The switches are integers; readers treat a value above 0 as on.
/// Operations and events are static and resolve to the running scene's manager.
/// </summary>
public sealed class GameSettingsManager : SceneSingleton<GameSettingsManager>
{
    /// <summary>
    /// These texts are the keys under which players' values are stored, so changing one makes the
    /// existing value unreachable and its default return.
    /// </summary>
    public const string strPlayerName = "PlayerName";
    public const string strUsageAgreementAccepted = "UsageAgreementAccepted";
    public const string strMusicEnabled = "MusicEnabled";
    public const string strSfxEnabled = "SfxEnabled";
    public const string strRemainderEnabled = "RemainderEnabled";
    public const string strVibrationEnabled = "VibrationEnabled";
    public const string strPlayerNameDefault = "Player";
    public const string strMusicVolume = "MusicVolume";
    public const string strSfxVolume = "SfxVolume";
    /// <summary>Volumes are percents of the game's own levels, in steps of <see cref="nVolumeStep"/>.</summary>
    public const int nVolumeStep = 10, nVolumeMax = 100;

    /// <summary>
    /// Held per instance although the events are static, so subscriptions belong to one manager and
    /// do not carry over to another; listeners have to subscribe again there.
    /// </summary>
    OnUsageAgreementAcceptanceChangedDelegate? _onUsageAgreementAcceptanceChanged;
    OnMusicActivationChangedDelegate? _onMusicActivationChanged;
    OnSfxActivationChangedDelegate? _onSfxActivationChanged;
    OnRemainderActivationChangedDelegate? _onRemainderActivationChanged;
    OnVibrationActivationChangedDelegate? _onVibrationActivationChanged;
    OnVolumeChangedDelegate? _onVolumeChanged;

    /// <summary>Either volume changed.</summary>
    public static event OnVolumeChangedDelegate? OnVolumeChanged
    {
        add => Instance._onVolumeChanged += value;
        // Unsubscribing tolerates a missing manager, so a listener can still detach while the
        // scene is being torn down; subscribing goes through Instance instead.
        remove { var m = InstanceOrNull; if (m != null) m._onVolumeChanged -= value; }
    }

    public static event OnUsageAgreementAcceptanceChangedDelegate? OnUsageAgreementAcceptanceChanged
    {
        add => Instance._onUsageAgreementAcceptanceChanged += value;
        remove { var m = InstanceOrNull; if (m != null) m._onUsageAgreementAcceptanceChanged -= value; }
    }

    public static event OnMusicActivationChangedDelegate? OnMusicActivationChanged
    {
        add => Instance._onMusicActivationChanged += value;
        remove { var m = InstanceOrNull; if (m != null) m._onMusicActivationChanged -= value; }
    }

    public static event OnSfxActivationChangedDelegate? OnSfxActivationChanged
    {
        add => Instance._onSfxActivationChanged += value;
        remove { var m = InstanceOrNull; if (m != null) m._onSfxActivationChanged -= value; }
    }

    public static event OnRemainderActivationChangedDelegate? OnRemainderActivationChanged
    {
        add => Instance._onRemainderActivationChanged += value;
        remove { var m = InstanceOrNull; if (m != null) m._onRemainderActivationChanged -= value; }
    }

    public static event OnVibrationActivationChangedDelegate? OnVibrationActivationChanged
    {
        add => Instance._onVibrationActivationChanged += value;
        remove { var m = InstanceOrNull; if (m != null) m._onVibrationActivationChanged -= value; }
    }

    static PreferenceStore Prefs => PrefsAccess.Prefs;

    public static string GetPlayerName() => Prefs.GetString(strPlayerName, strPlayerNameDefault);

    /// <summary>
    /// Null or empty is stored as "Player", while a name of spaces is kept as it is. Unlike the
    /// other setters, this one writes every time and raises no event.
    /// </summary>
    public static void SetPlayerName(string? str)
        => Prefs.SetString(strPlayerName, string.IsNullOrEmpty(str) ? strPlayerNameDefault : str);

    public static int GetMusicIsEnabled() => Prefs.GetInt(strMusicEnabled, 1);

    /// <summary>
    /// The number is stored as given and compared as a number, so going from 1 to 2 still writes
    /// and raises the event though both count as on.
    /// </summary>
    public static void SetMusicIsEnabled(int nEnabled)
    {
        if (!Store(strMusicEnabled, GetMusicIsEnabled(), nEnabled)) return;
        InstanceOrNull?._onMusicActivationChanged?.Invoke();
    }

    public static int GetSoundFxIsEnabled() => Prefs.GetInt(strSfxEnabled, 1);

    public static void SetSoundFxIsEnabled(int nEnabled)
    {
        if (!Store(strSfxEnabled, GetSoundFxIsEnabled(), nEnabled)) return;
        InstanceOrNull?._onSfxActivationChanged?.Invoke();
    }

    public static int GetRemainderIsEnabled() => Prefs.GetInt(strRemainderEnabled, 1);

    public static void SetRemainderIsEnabled(int nEnabled)
    {
        if (!Store(strRemainderEnabled, GetRemainderIsEnabled(), nEnabled)) return;
        InstanceOrNull?._onRemainderActivationChanged?.Invoke();
    }

    public static int GetVibrationIsEnabled() => Prefs.GetInt(strVibrationEnabled, 1);

    public static void SetVibrationIsEnabled(int nEnabled)
    {
        if (!Store(strVibrationEnabled, GetVibrationIsEnabled(), nEnabled)) return;
        InstanceOrNull?._onVibrationActivationChanged?.Invoke();
    }

    /// <summary>The music's volume in percent, 0 to 100 in steps of 10 (a hand-edited value is brought to the nearest step).</summary>
    public static int GetMusicVolume() => Volume(Prefs.GetInt(strMusicVolume, nVolumeMax));

    /// <summary>
    /// The argument is rounded before the comparison: with 70 in force, a request for 72 becomes
    /// 70, so nothing is written and no event is raised.
    /// </summary>
    public static void SetMusicVolume(int nPercent)
    {
        if (!Store(strMusicVolume, GetMusicVolume(), Volume(nPercent))) return;
        InstanceOrNull?._onVolumeChanged?.Invoke();
    }

    public static int GetSfxVolume() => Volume(Prefs.GetInt(strSfxVolume, nVolumeMax));

    public static void SetSfxVolume(int nPercent)
    {
        if (!Store(strSfxVolume, GetSfxVolume(), Volume(nPercent))) return;
        InstanceOrNull?._onVolumeChanged?.Invoke();
    }

    /// <summary>
    /// Rounds to the nearest step, halves upwards, by integer division: 74 gives 79 / 10 * 10 = 70,
    /// and 75 gives 80. Clamping first keeps the result within 0 to 100 and the addition from
    /// overflowing.
    /// </summary>
    static int Volume(int nPercent)
    {
        int v = System.Math.Clamp(nPercent, 0, nVolumeMax);
        return (v + nVolumeStep / 2) / nVolumeStep * nVolumeStep;
    }

    /// <summary>
    /// An absent key reads as 0, not accepted, whereas the switches above start at 1.
    /// </summary>
    public static int GetUsageAgreementAccepted() => Prefs.GetInt(strUsageAgreementAccepted, 0);

    public static void SetUsageAgreementAccepted(int nAccepted)
    {
        if (!Store(strUsageAgreementAccepted, GetUsageAgreementAccepted(), nAccepted)) return;
        InstanceOrNull?._onUsageAgreementAcceptanceChanged?.Invoke();
    }

    /// <summary>Writes the value unless it equals the current one (an absent key counts as its default).</summary>
    static bool Store(string key, int current, int value)
    {
        // With no music key stored, setting 1 equals the default and leaves the key absent. The
        // false result is what makes the setters return without raising their event.
        if (value == current) return false;
        Prefs.SetInt(key, value);
        return true;
    }
}
