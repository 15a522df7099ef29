using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The battle's guidance, beside the first-play steps: the aiming hint in a new game's first battle (until the
/// cannon has been turned by a clear amount), and between waves, after a retry and whenever a level begins with
/// the character still on the battle pad a short hint with a bobbing arrow over the pad, until the next wave starts. The stick is put away in battle, where a drag aims
/// the cannon, so that its ring never hides the cannon.
/// </summary>
public sealed partial class ViewPlayController
{
    /// <summary>Degrees the cannon must have turned, all told, before the aiming hint goes.</summary>
    public const float fAimTaughtDegrees = 15f;

    public SceneObject? aimHint;
    public SceneObject? waveHint;
    public UiText? waveHintText;
    public UiImage? battlePadArrow;

    /// <summary>The aiming hint shows in every battle until the cannon has been aimed once.</summary>
    public bool aimHintDue;
    float aimTurned, aimLastAngle;
    bool retryHintDue, nextWaveHintDue, lockedHintShown;

    void EnableGuidance() => _motor!.OnStartGame += ShowStartHint;

    void DisableGuidance()
    {
        if (_motor != null) _motor.OnStartGame -= ShowStartHint;
    }

    // A level prepared again after a loss is a retry: its start shows the way back to the battle pad.
    void PrepareGuidance(bool bIsRematch)
    {
        HideBattleHints();
        aimHint?.SetActive(false);
        nextWaveHintDue = lockedHintShown = false;
        retryHintDue = bIsRematch;
        joystickImage.enabled = true;
    }

    void ShowStartHint()
    {
        bool retry = retryHintDue;
        retryHintDue = false;
        if (retry) ShowBattleHint(UiStrings.RetryHint);
        // The next level, or a level left from the cannon: the pad under the character takes it only once left.
        else if (!firstPlay && StandsOnBattlePad()) ShowBattleHint(UiNumbers.Text(UiStrings.NextWaveHint, Datas.nStageNumber));
    }

    bool StandsOnBattlePad()
    {
        var body = PlayerController.InstanceOrNull?.playerBody?.GetComponent<Collider>();
        var pad = scene.FindObject(Tags.FightZone)?.GetComponent<Collider>();
        return body != null && pad != null && body.bounds.Intersects(pad.bounds);
    }

    void StartBattleGuidance()
    {
        HideBattleHints();
        retryHintDue = nextWaveHintDue = false;
        joystickImage.enabled = false;
        if (!aimHintDue || aimHint == null) return;
        aimHint.SetActive(true);
        aimTurned = 0f;
        aimLastAngle = CannonAngle();
    }

    // Shown once the wave badge is up, when the level goes on (the last wave's clear wins it instead).
    void EndBattleGuidance()
    {
        aimHint?.SetActive(false);
        joystickImage.enabled = true;
        nextWaveHintDue = true;
    }

    void UpdateGuidance()
    {
        // In a new game the cannon waits until the upgrade panel has been seen: a player on its pad is told why
        // nothing happens, for as long as they stand there.
        bool locked = _motor != null && _motor.IsPlaying()
            && PlayerController.InstanceOrNull is { firstPlay: true, onFightZone: true, playerState: PlayerStates.OnBase };
        if (locked != lockedHintShown)
        {
            lockedHintShown = locked;
            if (waveHintText != null && locked) waveHintText.text = UiStrings.BattleLockedHint;
            waveHint?.SetActive(locked);
        }
        if (nextWaveHintDue && _motor != null && _motor.IsPlaying())
        {
            nextWaveHintDue = false;
            if (_hub != null && !_hub.IsLevelEnded) ShowBattleHint(UiNumbers.Text(UiStrings.NextWaveHint, Datas.nStageNumber));
        }
        if (aimHint == null || !aimHint.activeSelf) return;
        float angle = CannonAngle();
        aimTurned += MathF.Abs(angle - aimLastAngle);
        aimLastAngle = angle;
        if (aimTurned < fAimTaughtDegrees) return;
        aimHint.SetActive(false);
        aimHintDue = false;
    }

    void ShowBattleHint(string text)
    {
        if (waveHintText != null) waveHintText.text = text;
        waveHint?.SetActive(true);
        battlePadArrow?.gameObject.SetActive(true);
    }

    void HideBattleHints()
    {
        waveHint?.SetActive(false);
        battlePadArrow?.gameObject.SetActive(false);
    }

    /// <summary>The barrel's lean from vertical, degrees, rightwards positive.</summary>
    static float CannonAngle()
    {
        var cannon = PlayerController.InstanceOrNull?.cannon;
        if (cannon == null) return 0f;
        var up = cannon.transform.up;
        return MathF.Atan2(up.X, up.Y) * MathX.Rad2Deg;
    }
}
