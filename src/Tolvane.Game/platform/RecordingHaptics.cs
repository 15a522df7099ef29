/*
 * Every request, whatever its kind, appends one line to a single list, so pulses and continuous
 * starts and stops stay interleaved as they were called.
 */
using System.Globalization;

namespace Tolvane;

/// <summary>A haptics facility that only writes down what it was asked for, in order, as readable lines.</summary>
public sealed class RecordingHaptics : IHaptics
{
    /// <summary>
    /// Handed out live and not trimmed here, so it grows until its holder clears it.
    /// </summary>
    public List<string> Requests { get; } = new();

    public void Pulse(HapticType type, bool defaultToRegularVibrate, bool allowRumble, int controllerId)
        => Requests.Add(string.Create(CultureInfo.InvariantCulture,
            $"Pulse {type} fallback={defaultToRegularVibrate} rumble={allowRumble} controller={controllerId}"));

    public void Vibrate() => Requests.Add("Vibrate");

    /// <summary>
    /// Invariant formatting keeps an intensity of 0.5 as "0.5" where the machine's culture would
    /// write "0,5"; no stop line follows when the duration runs out.
    /// </summary>
    public void StartContinuous(float intensity, float sharpness, float duration, HapticType fallbackType)
        => Requests.Add(string.Create(CultureInfo.InvariantCulture,
            $"StartContinuous intensity={intensity} sharpness={sharpness} duration={duration} fallback={fallbackType}"));

    public void StopContinuous() => Requests.Add("StopContinuous");
}
