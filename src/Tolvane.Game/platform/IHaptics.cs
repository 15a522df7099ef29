namespace Tolvane;

/// <summary>The device's haptics facility. Found through the host's services; a desktop has none to speak of.</summary>
public interface IHaptics
{
    /// <summary>The controller the facility picks by itself.</summary>
    const int DefaultController = -1;

    /// <summary>One pulse of a named type.</summary>
    /// <param name="defaultToRegularVibrate">fall back to the plain vibration where the device lacks the type</param>
    /// <param name="allowRumble">also rumble a game controller</param>
    void Pulse(HapticType type, bool defaultToRegularVibrate, bool allowRumble, int controllerId);

    /// <summary>The device's plain vibration.</summary>
    void Vibrate();

    /// <summary>A continuous vibration for <paramref name="duration"/> seconds, or until stopped.</summary>
    /// <param name="fallbackType">the pulse given once where continuous vibration is not supported (None: nothing)</param>
    void StartContinuous(float intensity, float sharpness, float duration, HapticType fallbackType);

    void StopContinuous();
}
