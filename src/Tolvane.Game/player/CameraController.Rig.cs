using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The rig's follow and views: it trails the player at the offset it started with, and the main camera
/// glides to whichever of the three views is active. The camera hangs from a pivot under the rig; the
/// pivot takes the view's pose and the shake moves the camera itself, so neither undoes the other.
/// </summary>
public sealed partial class CameraController
{
    public SceneObject? goPlayer;

    Vector3 v3StartPos;
    Vector3 v3StartEulerAngles;
    Vector3 v3StartOffset;
    bool bFollowingPlayer = true;

    internal SceneObject? baseCam, fightCam, diggingCam;
    internal float fSmoothTime = 0.3f;
    Vector3 v3Velocity;

    /// <summary>The main camera's parent, which carries the active view's pose.</summary>
    internal Transform? viewPivot;
    internal float viewBlendSeconds = 0.8f;

    SceneObject? activeView;
    Vector3 blendFromPosition;
    Quaternion blendFromRotation = Quaternion.Identity;
    float blendFromFov = 60f;
    float blendElapsed;

    GameMotor? rigMotor;
    LevelController? rigHub;

    public bool IsFollowingPlayer => bFollowingPlayer;
    public Vector3 StartOffset => v3StartOffset;
    internal SceneObject? ActiveView => activeView;

    /// <summary>Takes the start pose and offset and shows the view the scene starts with.</summary>
    void RigAwake()
    {
        v3StartPos = transform.position;
        v3StartEulerAngles = transform.localEulerAngles;
        if (goPlayer != null) v3StartOffset = transform.position - goPlayer.transform.position;
        // The view the scene starts with stands until the first switch.
        activeView = FirstActive(baseCam, fightCam, diggingCam);
        if (viewPivot != null && activeView != null)
        {
            viewPivot.localPosition = activeView.transform.localPosition;
            viewPivot.localRotation = activeView.transform.localRotation;
            var cam = camera;
            var view = activeView.GetComponent<CameraView>();
            if (cam != null && view != null) cam.fieldOfView = view.fieldOfView;
        }
        blendElapsed = float.PositiveInfinity;
    }

    static SceneObject? FirstActive(SceneObject? a, SceneObject? b, SceneObject? c)
        => a is { activeSelf: true } ? a : b is { activeSelf: true } ? b : c is { activeSelf: true } ? c : null;

    protected override void OnEnable()
    {
        rigMotor = GameMotor.InstanceOrNull;
        rigHub = LevelManager.InstanceOrNull?.controller;
        if (rigMotor != null) rigMotor.OnPrepareNewGame += OnPrepareNewGame;
        if (rigHub != null)
        {
            rigHub.OnSwitchToBase += OnSwitchToBase;
            rigHub.OnSwitchToBattle += OnSwitchToBattle;
            rigHub.OnSwitchToDigging += OnSwitchToDigging;
        }
    }

    protected override void OnDisable()
    {
        if (rigMotor != null) rigMotor.OnPrepareNewGame -= OnPrepareNewGame;
        if (rigHub != null)
        {
            rigHub.OnSwitchToBase -= OnSwitchToBase;
            rigHub.OnSwitchToBattle -= OnSwitchToBattle;
            rigHub.OnSwitchToDigging -= OnSwitchToDigging;
        }
    }

    // Runs after every update of the frame, so it sees where the player ended up this frame.
    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (goPlayer != null && bFollowingPlayer)
        {
            var target = goPlayer.transform.position + v3StartOffset;
            transform.position = MathX.SmoothDamp(transform.position, target, ref v3Velocity, fSmoothTime, dt);
        }
        BlendTowardsView(dt);
    }

    void BlendTowardsView(float dt)
    {
        if (viewPivot == null || activeView == null || blendElapsed == float.PositiveInfinity) return;
        blendElapsed += dt;
        float t = viewBlendSeconds > 0f ? MathX.Clamp01(blendElapsed / viewBlendSeconds) : 1f;
        // Smootherstep: leaves and arrives with no jolt.
        float k = t * t * t * (t * (t * 6f - 15f) + 10f);
        var view = activeView.transform;
        viewPivot.localPosition = Vector3.Lerp(blendFromPosition, view.localPosition, k);
        viewPivot.localRotation = Quaternion.Slerp(blendFromRotation, view.localRotation, k);
        var cam = camera;
        var fov = activeView.GetComponent<CameraView>();
        if (cam != null && fov != null) cam.fieldOfView = blendFromFov + (fov.fieldOfView - blendFromFov) * k;
        if (t >= 1f) blendElapsed = float.PositiveInfinity;
    }

    // ---- views ----

    void OnSwitchToBase() => SwitchView(baseCam);
    void OnSwitchToBattle() => SwitchView(fightCam);
    void OnSwitchToDigging() => SwitchView(diggingCam);

    void SwitchView(SceneObject? to)
    {
        baseCam?.SetActive(to == baseCam);
        fightCam?.SetActive(to == fightCam);
        diggingCam?.SetActive(to == diggingCam);
        if (to == activeView && blendElapsed == float.PositiveInfinity) return;
        activeView = to;
        if (viewPivot != null)
        {
            blendFromPosition = viewPivot.localPosition;
            blendFromRotation = viewPivot.localRotation;
        }
        blendFromFov = camera?.fieldOfView ?? 60f;
        blendElapsed = 0f;
    }

    // ---- preparing a level ----

    void OnPrepareNewGame(bool isLevelPassed)
    {
        ResetCameraPosition();
        ResetCameraRotation();
    }

    void ResetCameraPosition()
    {
        // A pending shake must not start in the new level, and a running one ends where it would end.
        StopAllRoutines();
        if (camShakeTweener.IsActive) camShakeTweener.Complete();
        transform.position = v3StartPos;
        v3Velocity = Vector3.Zero;
    }

    void ResetCameraRotation()
    {
        transform.localEulerAngles = v3StartEulerAngles;
    }

    // ---- scripted reactions ----

    public IEnumerator<Wait> OnPlayerDied(Vector3 v3EnemyHitPos)
    {
        Log.Write("cameracontroller player died");
        bFollowingPlayer = false;
        StartRoutine(Shake(0f, 0.25f, 0.75f, 30, 90f, true));
        yield return Wait.Frame;
    }

    public IEnumerator<Wait> OnPlayerPassedLevel()
    {
        Log.Write("cameracontroller player passed level");
        bFollowingPlayer = false;
        var lp = transform.localPosition;
        transform.LocalMoveTo(new Vector3(0f, lp.Y + 20.5f, 5.1f), 2f).SetEase(Ease.InOutQuart);
        transform.LocalRotateTo(new Vector3(9.45f, -180f, 0f), 2f).SetEase(Ease.InOutQuart);
        yield return Wait.ForSeconds(2f);
        yield return Wait.Frame;
    }
}
