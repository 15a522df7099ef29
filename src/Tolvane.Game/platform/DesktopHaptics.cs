namespace Tolvane;

/// <summary>A desktop has no haptics: every request is accepted and nothing happens.</summary>
public sealed class DesktopHaptics : IHaptics
{
    public void Pulse(HapticType type, bool defaultToRegularVibrate, bool allowRumble, int controllerId) { }
    public void Vibrate() { }
    public void StartContinuous(float intensity, float sharpness, float duration, HapticType fallbackType) { }
    public void StopContinuous() { }
}
