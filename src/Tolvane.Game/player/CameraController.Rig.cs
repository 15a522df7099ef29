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

    /// <summary>
    /// A won level clears its field, so while its finish screen is up the camera stands where the fight
    /// view does and looks up until this world point (the base's front foot) sits on the screen's lower
    /// edge: the base against the sky, with the emptied field out of the picture.
    /// </summary>
    internal Vector3 levelEndLowPoint = new(0f, -0.6f, -2.9f);
    /// <summary>Where that point lands, as a fraction of the window's height from the top.</summary>
    internal float levelEndLowEdge = 1f;
    bool framingLevelEnd;

    public bool IsFollowingPlayer => bFollowingPlayer;
    internal bool IsFramingLevelEnd => framingLevelEnd;

    /// <summary>The camera has arrived at this view and stays there.</summary>
    internal bool IsRestingOn(SceneObject? view)
        => view != null && activeView == view && blendElapsed == float.PositiveInfinity && !framingLevelEnd;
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
            rigHub.OnLevelCompleted += FrameLevelEnd;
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
            rigHub.OnLevelCompleted -= FrameLevelEnd;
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
        if (viewPivot == null || activeView == null) return;
        // The level's end is framed anew every frame, since the window may change shape under it.
        if (blendElapsed == float.PositiveInfinity && !framingLevelEnd) return;
        if (blendElapsed != float.PositiveInfinity) blendElapsed += dt;
        float t = viewBlendSeconds > 0f ? MathX.Clamp01(blendElapsed / viewBlendSeconds) : 1f;
        // Smootherstep: leaves and arrives with no jolt.
        float k = t * t * t * (t * (t * 6f - 15f) + 10f);
        var (position, rotation, fieldOfView) = TargetPose();
        viewPivot.localPosition = Vector3.Lerp(blendFromPosition, position, k);
        viewPivot.localRotation = Quaternion.Slerp(blendFromRotation, rotation, k);
        var cam = camera;
        if (cam != null) cam.fieldOfView = blendFromFov + (fieldOfView - blendFromFov) * k;
        if (t >= 1f) blendElapsed = float.PositiveInfinity;
    }

    /// <summary>The pose the camera glides to: the active view's, or the level's end framed for this window.</summary>
    (Vector3 position, Quaternion rotation, float fieldOfView) TargetPose()
    {
        var view = framingLevelEnd ? fightCam ?? activeView! : activeView!;
        var t = view.transform;
        float fov = view.GetComponent<CameraView>()?.fieldOfView ?? camera?.fieldOfView ?? 60f;
        if (!framingLevelEnd) return (t.localPosition, t.localRotation, fov);

        // Pitch (down positive) that puts the low point at the chosen height: its angle below the
        // horizontal, less the angle under the middle of the screen at which that height lies.
        var eye = transform.TransformPoint(t.localPosition);
        var to = levelEndLowPoint - eye;
        float below = MathF.Atan2(-to.Y, MathF.Max(0.01f, to.Z));
        float aspect = Input.ScreenWidth / (float)Math.Max(1, Input.ScreenHeight);
        float half = (camera?.FieldOfViewFor(aspect, fov) ?? fov) * MathX.Deg2Rad * 0.5f;
        float pitch = below - MathF.Atan((2f * levelEndLowEdge - 1f) * MathF.Tan(half));
        var world = MathX.Euler(pitch * MathX.Rad2Deg, 0f, 0f);
        return (t.localPosition, Quaternion.Inverse(transform.rotation) * world, fov);
    }

    /// <summary>A won level: glide up to the base against the sky until the next level is prepared.</summary>
    void FrameLevelEnd()
    {
        StartBlend();
        framingLevelEnd = true;
    }

    void StartBlend()
    {
        if (viewPivot != null)
        {
            blendFromPosition = viewPivot.localPosition;
            blendFromRotation = viewPivot.localRotation;
        }
        blendFromFov = camera?.fieldOfView ?? 60f;
        blendElapsed = 0f;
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
        // The level's end stays framed; the camera goes to the new view once the next level is prepared.
        if (!framingLevelEnd) StartBlend();
    }

    // ---- preparing a level ----

    void OnPrepareNewGame(bool isLevelPassed)
    {
        ResetCameraPosition();
        ResetCameraRotation();
        if (framingLevelEnd)
        {
            framingLevelEnd = false;
            StartBlend();
        }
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
