using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The camera rig. This half holds the rig's wake and its shake, which the level's end asks for;
/// following the player and switching views live in the rig's other half.
/// </summary>
public sealed partial class CameraController : SceneSingleton<CameraController>
{
    /// <summary>The main camera, taken when the rig wakes; the shake looks it up again each time.</summary>
    public Camera? camera;

    /// <summary>The last shake started (a default handle when none).</summary>
    Tween camShakeTweener;

    protected override void Awake()
    {
        base.Awake();
        // The main camera sits under the rig; children wake after their parent, so look there too.
        camera = Camera.main ?? GetComponentInChildren<Camera>(true);
        // The rest of the wake (start pose and offset) needs the camera taken first.
        RigAwake();
    }

    /// <summary>Starts a shake on the rig and returns at once; a running shake is not stopped.</summary>
    public void ShakeCamera(float fDelay, float fDuration, float fStrength, int nVibrato, float fRandomness, bool bFadeOut)
    {
        StartRoutine(Shake(fDelay, fDuration, fStrength, nVibrato, fRandomness, bFadeOut));
    }

    public IEnumerator<Wait> Shake(float fDelay, float fDuration, float fStrength, int nVibrato, float fRandomness, bool bFadeOut)
    {
        if (fDelay > 0f) yield return Wait.ForSeconds(fDelay);
        else yield return Wait.Frame;
        var main = Camera.main ?? camera;
        if (main == null) yield break;
        camShakeTweener = main.transform.ShakePosition(fDuration, fStrength, nVibrato, fRandomness, bFadeOut);
    }
}
