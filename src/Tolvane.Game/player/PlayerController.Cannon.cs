using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Manning the cannon: aiming by a sideways drag (or the Left and Right keys), firing on its own at
/// the fire rate, looking for survivors once the wave has been sent, and the base's health.
/// </summary>
public sealed partial class PlayerController
{
    /// <summary>How far either side of vertical the barrel may lean, in degrees.</summary>
    internal const float CannonMaxTilt = 80f;
    /// <summary>A world Euler angle about z above this leans the barrel to the right (+x).</summary>
    const float CannonLeansRightAbove = 250f;
    /// <summary>Seconds between two looks for surviving enemies.</summary>
    internal const float EnemyCheckSeconds = 3f;
    /// <summary>How far along the barrel's line a ball flies from the muzzle.</summary>
    internal const float CannonballReach = 100f;
    const float CannonballFlightDistance = 10f;

    void OnBattleUpdate()
    {
        if (!IsPlaying) return;
        if (Input.GetMouseButtonDown(0))
        {
            lastMousePosition = PointerPosition;
            return;
        }
        CannonControl();
        CannonFire();
        CheckForEnemies();
    }

    Vector3 PointerPosition
    {
        get
        {
            var p = Input.mousePosition;
            return new Vector3(p.X, p.Y, 0f);
        }
    }

    /// <summary>Renderers a drawing-grid cell in the cannon's reach has room for from the start: balls fired the same way rest together, and enemies gather at the base.</summary>
    const int ReachCellRoom = 64;

    // Balls fly out to 100 units and rest there: the drawing grid's cells over all that ground are made
    // while loading, or every new direction of fire would file its balls into new cells in battle.
    void ReserveCannonReach()
    {
        if (cannonBarrel == null) return;
        var m = cannonBarrel.transform.position;
        float r = CannonballReach + 1f;
        scene.RenderGrid.Reserve(new Vector2(m.X - r, m.Y - r), new Vector2(m.X + r, m.Y + r), ReachCellRoom);
    }

    void CannonControl()
    {
        if (cannon == null) return;
        var t = cannon.transform;
        var up = t.up;
        float lengths = up.Length();
        float tilt = lengths < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, up) / lengths, -1f, 1f)) * MathX.Rad2Deg;

        if (Input.GetMouseButton(0))
        {
            var now = PointerPosition;
            difference = lastMousePosition - now;
            lastMousePosition = now;
            cannonZ = transform.position.X - difference.X * cannonMoveSensivity;
        }
        else
        {
            // The keys have no finger: they turn the barrel at a steady rate, rightwards like a rightward drag.
            // The pad's d-pad and either stick turn it the same way, as far as they lean.
            float keys = (Input.GetKey(Key.Right) || Input.GetPadButton(PadButton.DpadRight) ? 1f : 0f)
                       - (Input.GetKey(Key.Left) || Input.GetPadButton(PadButton.DpadLeft) ? 1f : 0f);
            if (keys == 0f) keys = System.Math.Clamp(Input.GetPadAxis(PadAxis.LeftX) + Input.GetPadAxis(PadAxis.RightX), -1f, 1f);
            if (keys == 0f) return;
            cannonZ = keys * cannonKeyTurnSpeed * Time.DeltaTime;
        }

        // Tested before the turn, so one frame's turn may carry the barrel a little past the limit;
        // turning back towards vertical is always allowed.
        if (tilt > CannonMaxTilt)
        {
            bool leansRight = t.eulerAngles.Z > CannonLeansRightAbove;
            if (leansRight ? cannonZ > 0f : cannonZ < 0f) return;
        }
        t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -cannonZ * MathX.Deg2Rad) * t.rotation;
    }

    /// <summary>Raised at each shot, after the ball has left the muzzle (the shot's sound listens).</summary>
    public event Action? CannonFired;

    void CannonFire()
    {
        cannonFireRateCounter += Time.DeltaTime;
        if (cannonFireRateCounter <= cannonFireRate) return;
        var pool = PoolingManager.InstanceOrNull;
        var ball = pool?.GetPooledObject(strPoolKeyCannonball, "");
        if (ball == null || cannonBarrel == null) return;
        var muzzle = cannonBarrel.transform;
        ball.transform.position = muzzle.position;
        ball.SetActive(true);
        cannonFireRateCounter = 0f;
        var aim = muzzle.up;
        ball.transform.rotation = muzzle.rotation;
        // Along the barrel's line from the muzzle: the base stands behind the world's origin, and a ball sent
        // at a point through the origin would drift out of the enemies' lanes towards the camera.
        var flight = ball.transform.MoveTo(muzzle.position + CannonballReach * aim, CannonballFlightDistance / cannonballSpeed);
        ball.GetComponent<Bullet>()?.Fly(flight);
        cannonFX?.Play();
        CannonFired?.Invoke();
    }

    void CheckForEnemies()
    {
        if (!canCheckEnemies) return;
        enemyChecker += Time.DeltaTime;
        if (enemyChecker <= EnemyCheckSeconds) return;
        enemyChecker = 0f;
        if (scene.FindFirst<Enemy>() != null) return;
        hub?.CompleteStage();
        canCheckEnemies = false;
    }

    void OnEnemySpawnEnded()
    {
        canCheckEnemies = true;
    }

    /// <summary>An enemy or its shot hit the base.</summary>
    void TakeDamage(float damage)
    {
        baseHP -= damage;
        if (baseHP <= 0f)
        {
            hub?.FailLevel();
            canCheckEnemies = false;
        }
        datas?.SetHealth(baseHP);
    }

    void OnStageCompleted()
    {
        playerState = PlayerStates.OnBase;
        onFightZone = false;
        baseHP = maxBaseHP;
        datas?.SetHealth(baseHP);
        hub?.SwitchToBase();
    }
}
