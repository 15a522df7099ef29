using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The game's tactile feedback. Pulses play only while the stored vibration switch is on, read at every
/// call; the continuous vibration ignores the switch.
/// </summary>
public static class HapticsHelper
{
    // A run that set no haptics gets the desktop's, which does nothing and keeps nothing: one for every
    // run, made with the class, so that the first pulse in play makes none.
    static readonly DesktopHaptics NoHaptics = new();

    static IHaptics? Facility
    {
        get
        {
            var services = Runtime.Current?.Services;
            if (services == null) return null;
            return services.Get<IHaptics>() ?? NoHaptics;
        }
    }

    static bool IsVibrationOn => GameSettingsManager.GetVibrationIsEnabled() > 0;

    public static void VibrateHandheld()
    {
        if (IsVibrationOn) Facility?.Vibrate();
    }

    public static void CollectibleGrabbed() => Pulse(HapticType.LightImpact);
    public static void ShortLightPulse() => Pulse(HapticType.LightImpact);
    public static void MidLightPulse() => Pulse(HapticType.MediumImpact);
    public static void ShortStrongPulse() => Pulse(HapticType.HeavyImpact);
    public static void StrongPulse() => Pulse(HapticType.HeavyImpact);
    public static void LevelFail() => Pulse(HapticType.Failure);
    public static void LevelSuccess() => Pulse(HapticType.Success);

    public static void StartContinuousHaptic() => Facility?.StartContinuous(0.3f, 0f, 600f, HapticType.None);

    public static void StopContinous() => Facility?.StopContinuous();

    static void Pulse(HapticType type)
    {
        if (!IsVibrationOn) return;
        Facility?.Pulse(type, defaultToRegularVibrate: false, allowRumble: false, IHaptics.DefaultController);
    }
}
