/*
 * Checks which requests the static HapticsHelper sends to the haptics service, and when the
 * vibration switch holds them back. xUnit makes a new instance of the class for each test, so each
 * one starts with its own CoreRun, default settings and an empty RecordingHaptics. The constructor
 * registers that recorder before any pulse is sent, and the tests compare its text requests.
 */
using Tolvane.Tests.Game.Persistence;

namespace Tolvane.Tests.Game.Feedback;

public class HapticsHelperTests : IDisposable
{
    const string Options = "fallback=False rumble=False controller=-1";

    readonly CoreRun _run = new();

    public void Dispose() => _run.Dispose();

    readonly RecordingHaptics _haptics = new();

    public HapticsHelperTests() => _run.Host.Runtime.Services.Set<IHaptics>(_haptics);

    /// <summary>
    /// The name comes first in each row so that a failure can say which pulse it was, as an Action
    /// does not show it readably.
    /// </summary>
    public static TheoryData<string, Action, string> Gated => new()
    {
        { "VibrateHandheld", HapticsHelper.VibrateHandheld, "Vibrate" },
        { "CollectibleGrabbed", HapticsHelper.CollectibleGrabbed, $"Pulse LightImpact {Options}" },
        { "ShortLightPulse", HapticsHelper.ShortLightPulse, $"Pulse LightImpact {Options}" },
        { "MidLightPulse", HapticsHelper.MidLightPulse, $"Pulse MediumImpact {Options}" },
        { "ShortStrongPulse", HapticsHelper.ShortStrongPulse, $"Pulse HeavyImpact {Options}" },
        { "StrongPulse", HapticsHelper.StrongPulse, $"Pulse HeavyImpact {Options}" },
        { "LevelFail", HapticsHelper.LevelFail, $"Pulse Failure {Options}" },
        { "LevelSuccess", HapticsHelper.LevelSuccess, $"Pulse Success {Options}" },
    };

    [Theory]
    [MemberData(nameof(Gated))]
    public void A_pulse_plays_while_the_switch_is_on_and_not_while_it_is_off(string name, Action pulse, string request)
    {
        pulse();                                   // fresh install: the switch defaults to on
        Assert.True(new[] { request }.SequenceEqual(_haptics.Requests), name);

        // Written straight to the preferences to try values other than 0 and 1: 0 and -3 both
        // count as off, and 7 below as on.
        foreach (var off in new[] { 0, -3 })
        {
            _run.Prefs.SetInt(GameSettingsManager.strVibrationEnabled, off);
            pulse();
        }
        _run.Prefs.SetInt(GameSettingsManager.strVibrationEnabled, 7);
        pulse();
        // Two requests from four calls: the first on the default setting and the last with 7. The
        // two calls in between left nothing.
        Assert.Equal(new[] { request, request }, _haptics.Requests);
    }

    [Fact]
    public void The_continuous_vibration_ignores_the_switch()
    {
        GameSettingsManager.SetVibrationIsEnabled(0);
        HapticsHelper.StartContinuousHaptic();
        HapticsHelper.StopContinous();
        Assert.Equal(new[] { "StartContinuous intensity=0.3 sharpness=0 duration=600 fallback=None", "StopContinuous" }, _haptics.Requests);
    }

    [Fact]
    public void Without_a_haptics_facility_pulses_do_nothing()
    {
        // The helper is static and now works with this newer run, which has no haptics service.
        // Had it still used the older one, the requests would turn up in _haptics and fail the
        // last check.
        using var bare = new CoreRun();
        Assert.Null(bare.Host.Runtime.Services.Get<IHaptics>());
        HapticsHelper.LevelSuccess();
        HapticsHelper.StartContinuousHaptic();
        Assert.Empty(_haptics.Requests);
    }
}
