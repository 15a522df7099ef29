using System.Numerics;

namespace Tolvane;

/// <summary>
/// The player's tuning (speeds, recoil, the zones' places and sizes, the camera views), read from
/// content/player.json by <see cref="PlayerTuningLoader"/>.
/// </summary>
public sealed class PlayerTuning
{
    public const string File = "player.json";

    /// <summary>The body walks while its x lies within this bound; a zone beyond it could never be reached.</summary>
    public const float WalkBound = 3.25f;
    /// <summary>Where the digger parks, below the base.</summary>
    public static readonly Vector3 ParkPosition = new(0f, -4.7f, 1.21f);
    /// <summary>Half the gap between two block colliders' centres: a wider digger cannot pass a dug corridor.</summary>
    public const float HalfCell = 1.5f;

    public static readonly string[] ZoneTags = Tags.Zones;

    public float playerMoveSpeed = 3.4f;
    public float diggingRecoilStrength = 0.75f;
    public float cannonballSpeed = 2.5f;
    public float diggerColliderRadius = 1f;
    public Vector3 bodyColliderCenter = new(0f, 0.75f, 0f);
    public Vector3 bodyColliderSize = new(0.36f, 1.5f, 0.36f);
    public float bodyScale = 1.25f;
    public Vector3 capacityArrowOffset = new(0f, 0f, -1.7f);
    /// <summary>Zone volumes in the order of <see cref="ZoneTags"/>.</summary>
    public ZoneVolume[] zones =
    {
        new(new Vector3(2.25f, 0.8f, 1.37f), new Vector3(1.4f, 1.6f, 3f)),
        new(new Vector3(-1.15f, 0.8f, 1.37f), new Vector3(0.9f, 1.6f, 3f)),
        new(new Vector3(-2.7f, 0.8f, 1.37f), new Vector3(1f, 1.6f, 3f)),
        new(new Vector3(0f, -4.7f, 1.21f), new Vector3(2.4f, 1.6f, 4f)),
    };

    public CameraTuning camera = new();

    public ZoneVolume Zone(string tag) => zones[Array.IndexOf(ZoneTags, tag)];
}

/// <summary>A zone's trigger box in world space.</summary>
public readonly record struct ZoneVolume(Vector3 center, Vector3 size);
