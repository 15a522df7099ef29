using System.Numerics;

namespace Tolvane;

/// <summary>The camera rig's smoothing and its three views, placed relative to the rig.</summary>
public sealed class CameraTuning
{
    public static readonly string[] ViewNames = { "baseCam", "fightCam", "diggingCam" };

    public float fSmoothTime = 0.3f;
    /// <summary>Where the rig starts relative to the player root.</summary>
    public Vector3 rigOffset = new(0f, 4.7f, -1.21f);
    /// <summary>Seconds the main camera takes to glide from one view to the next.</summary>
    public float viewBlendSeconds = 0.8f;
    public CameraViewTuning[] views =
    {
        new(new Vector3(0f, 2.3f, -13.5f), new Vector3(16f, 0f, 0f), 60f),
        new(new Vector3(0f, 7f, -26f), new Vector3(8f, 0f, 0f), 60f),
        new(new Vector3(0f, -4.2f, -16f), new Vector3(4f, 0f, 0f), 60f),
    };
}

/// <summary>A camera view's place and angles relative to the rig, and its field of view in degrees.</summary>
public readonly record struct CameraViewTuning(Vector3 position, Vector3 euler, float fieldOfView);
