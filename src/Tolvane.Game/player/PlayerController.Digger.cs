using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>Driving the digger through the field, digging by ramming, picking up gems and banking them.</summary>
public sealed partial class PlayerController
{
    /// <summary>How far the digger is put back out of a frame block it drives into, beyond touching.</summary>
    const float FrameClearance = 0.001f;

    /// <summary>Frame blocks the digger is touching now.</summary>
    readonly List<Collider> touchingFrame = new(8);

    void OnVehicleUpdate()
    {
        if (!IsPlaying) return;
        if (Input.GetMouseButtonDown(0)) return;
        VehicleMovement();

        if (onBaseZone)
        {
            baseZoneCounter += Time.DeltaTime;
            hub?.BaseZoneDecal(baseZoneCounter);
            if (baseZoneCounter > ZoneDwellSeconds && !tripHomeRoutine.IsRunning)
                tripHomeRoutine = StartRoutine(SwitchDiggingToOnBaseState());
        }

        if (collectedGemsAmount == diggerCapacity) ManageCapacityFullArrow();
    }

    void VehicleMovement()
    {
        float x = joystick?.Horizontal ?? 0f;
        float y = joystick?.Vertical ?? 0f;
        if (!canControlDigger)
        {
            if (vehicleRigidbody != null) vehicleRigidbody.velocity = Vector3.Zero;
            return;
        }

        float step = diggerMoveSpeed * Time.DeltaTime;
        var p = transform.position + new Vector3(x * step, y * step, 0f);
        // The shaft ends at the parking place: above it is the base and the sky, not the field.
        if (p.Y > v3StartPosition.Y) p.Y = v3StartPosition.Y;
        transform.position = p;
        KeepOutOfFrame();
        if (vehicleRigidbody != null) vehicleRigidbody.velocity = Vector3.Zero;

        // The drill faces the way the stick is pushed, straight pushes included (a mouse drags straight as
        // often as not, and the keys do nothing else), or the recoil would push along the old facing.
        // A released stick keeps the facing.
        bool held = joystick != null ? joystick.IsHeld : Input.GetMouseButton(0);
        if (held && (x != 0f || y != 0f)) transform.rotation = MathX.Euler(0f, 0f, MathF.Atan2(y, x) * MathX.Rad2Deg);
    }

    void DigTheCube(SceneObject cube)
    {
        transform.position -= diggingRecoilStrength * transform.right;
        HapticsHelper.MidLightPulse();
        if (vehicleRigidbody != null) vehicleRigidbody.velocity = Vector3.Zero;
        hub?.PlayerDigTheCube(cube, diggerStrength);
        DiggingFXsPlay();
        diggerAnimator?.SetTrigger(strAnimIsDigging);
    }

    /// <summary>
    /// The frame's blocks are walls, but the trigger world lets everything through: while the digger
    /// touches one it is put back out of it along the shortest way, every frame, so it can slide along
    /// the frame but never leave the field.
    /// </summary>
    void BumpIntoFrame(Collider frame)
    {
        if (!touchingFrame.Contains(frame)) touchingFrame.Add(frame);
        PushOutOf(frame);
    }

    void KeepOutOfFrame()
    {
        for (int i = touchingFrame.Count - 1; i >= 0; i--)
        {
            var c = touchingFrame[i];
            // A block given back to the pool leaves without a call.
            if (!c.isActiveAndEnabled) { touchingFrame.RemoveAt(i); continue; }
            PushOutOf(c);
        }
    }

    void PushOutOf(Collider frame)
    {
        var b = frame.bounds;
        var p = transform.position;
        float r = DiggerRadius();
        float left = p.X - (b.min.X - r), right = (b.max.X + r) - p.X;
        float down = p.Y - (b.min.Y - r), up = (b.max.Y + r) - p.Y;
        float best = MathF.Min(MathF.Min(left, right), MathF.Min(down, up));
        if (best <= 0f) return;
        if (best == left) p.X = b.min.X - r - FrameClearance;
        else if (best == right) p.X = b.max.X + r + FrameClearance;
        else if (best == down) p.Y = b.min.Y - r - FrameClearance;
        else p.Y = b.max.Y + r + FrameClearance;
        transform.position = p;
        if (vehicleRigidbody != null) vehicleRigidbody.velocity = Vector3.Zero;
    }

    float DiggerRadius()
    {
        var sphere = GetComponent<SphereCollider>();
        return sphere != null ? sphere.worldRadius : 1f;
    }

    void CollectGem(SceneObject gem)
    {
        collectedGemsAmount += 1;
        gemCollectedFX?.Play();
        HapticsHelper.MidLightPulse();
        hub?.PlayerCollectGem(gem, diggerCapacity, collectedGemsAmount);
    }

    void ManageCapacityFullArrow()
    {
        if (capacityFullArrow == null) return;
        var arrow = capacityFullArrow.transform;
        var at = arrow.position;
        arrow.LookAt(new Vector3(0f, 0f, at.Z), Vector3.UnitY);
        if (!capacityFullArrow.activeSelf) capacityFullArrow.SetActive(true);
    }

    void DiggingFXsPlay()
    {
        var at = transform.position;
        for (int i = 0; i < diggingFXs.Length; i++)
        {
            var fx = diggingFXs[i];
            if (fx == null) continue;
            fx.transform.position = at;
            fx.Play();
        }
    }

    internal void CrackFXsPlay()
    {
        for (int i = 0; i < crackingFXs.Length; i++) crackingFXs[i]?.Play();
    }

    /// <summary>Banks the digger's load into the level's gems.</summary>
    public void IncreaseGemsAmount()
    {
        datas?.SetGems(collectedGemsAmount);
        collectedGemsAmount = 0;
    }
}
