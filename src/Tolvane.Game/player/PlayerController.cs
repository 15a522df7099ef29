using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Plays the game for the user: walking on the base and counting time in its zones, the scripted
/// switches into and out of the digger, and (in the other parts of the class) driving and digging,
/// manning the cannon and applying upgrades. Every step is announced on the level event hub.
/// </summary>
public sealed partial class PlayerController : SceneSingleton<PlayerController>, IDataPersistence
{
    const string strTagRegularCube = Tags.RegularCube;
    const string strTagGem = Tags.Gem;
    const string strTagDigZone = Tags.DigZone;
    const string strTagUpgradeZone = Tags.UpgradeZone;
    const string strTagFightZone = Tags.FightZone;
    const string strTagBaseZone = Tags.BaseZone;
    const string strLayerNotDigable = LayerNames.NotDigable;
    const string strPoolKeyCannonball = LayerNames.Cannonball;
    const string strAnimIsIdle = "isIdle";
    const string strAnimIsJump = "isJump";
    const string strAnimIsOutBase = "isOutBase";
    const string strAnimIsInBase = "isInBase";
    const string strAnimIsDigging = "isDigging";

    /// <summary>Seconds of standing in a zone before it takes the player.</summary>
    internal const float ZoneDwellSeconds = 1.5f;
    const float WalkBound = PlayerTuning.WalkBound;

    static readonly Vector3 v3StartPosition = PlayerTuning.ParkPosition;
    internal static readonly Vector3 v3ParkedEuler = new(0f, 0f, -90f);
    /// <summary>The character's standing place on the base, relative to the parked digger.</summary>
    internal static readonly Vector3 v3BodyStandLocal = new(-4.66f, 0f, 0.16f);
    static readonly Vector3 v3BodyFaceCamera = new(0f, 180f, 0f);
    static readonly Vector3 v3BodyFaceRight = new(0f, 90f, 0f);
    static readonly Vector3 v3BodyFaceLeft = new(0f, -90f, 0f);
    static readonly Vector3 v3JumpTarget = new(0f, -4f, 0f);

    internal PlayerStates playerState = PlayerStates.OnBase;

    // Scene references and tuning, set when the scene is assembled.
    internal SceneObject? playerBody;
    internal Animator? playerBodyAnimator;
    internal Animator? diggerAnimator;
    internal Joystick? joystick;
    internal Rigidbody? vehicleRigidbody;
    internal float playerMoveSpeed = 3.4f;
    /// <summary>The character's scale while it stands on the base; it comes back to it after every trip.</summary>
    internal float bodyScale = 1.25f;

    internal float digZoneCounter, battleZoneCounter, baseZoneCounter, upgradeZoneCounter;
    internal bool onDigZone, onUpgradeZone, onFightZone, onBaseZone;

    // Saved values start at a new game's so that a scene without saving still plays.
    internal bool firstPlay = true;
    internal bool canControlDigger = true;
    internal float diggerMoveSpeed = 4f;
    internal float diggingRecoilStrength = 0.75f;
    internal float diggerStrength = 1f;
    internal int diggerCapacity = 3;
    internal int collectedGemsAmount;
    internal SceneObject? capacityFullArrow;
    internal ParticleEffect[] diggingFXs = Array.Empty<ParticleEffect>();
    internal ParticleEffect[] crackingFXs = Array.Empty<ParticleEffect>();
    internal ParticleEffect? gemCollectedFX;

    // The cannon's (its aiming, firing and the base's health are handled with the battle).
    internal SceneObject? cannon, cannonBarrel;
    /// <summary>Degrees a second the Left and Right keys turn the cannon.</summary>
    internal float cannonKeyTurnSpeed = 90f;
    internal float cannonMoveSensivity = 0.25f;
    internal float cannonZ;
    internal Vector3 lastMousePosition, difference;
    internal float cannonFireRate = 1f;
    internal float cannonFireRateCounter;
    internal float cannonballSpeed = 2.5f;
    internal ParticleEffect? cannonFX;
    internal float baseHP, maxBaseHP = 50f;
    internal bool canCheckEnemies;
    internal float enemyChecker;

    GameMotor? motor;
    LevelController? hub;
    LevelData? datas;
    // The trip routines in flight: a second trip must not start while one is still playing out.
    Routine tripOutRoutine, tripHomeRoutine;
    // Both trips run on every dig, so they are built once instead of as iterators made anew each time.
    RoutineSequence? tripOut, tripHome;

    public PlayerStates State => playerState;

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        motor = GameMotor.InstanceOrNull;
        var lm = LevelManager.InstanceOrNull;
        hub = lm?.controller;
        datas = lm?.datas;
        if (motor != null) motor.OnPrepareNewGame += OnPrepareNewGame;
        if (hub == null) return;
        hub.OnStageCompleted += OnStageCompleted;
        hub.OnDiggerSpeedUpgrade += OnDiggerSpeedUpgrade;
        hub.OnDiggerCapacityUpgrade += OnDiggerCapacityUpgrade;
        hub.OnDiggerPowerUpgrade += OnDiggerPowerUpgrade;
        hub.OnBaseHPUpgrade += OnBaseHPUpgrade;
        hub.OnCannonFireRateUpgrade += OnCannonFireRateUpgrade;
        hub.OnEnemySpawnEnded += OnEnemySpawnEnded;
        hub.OnEnemyHitToBase += TakeDamage;
        hub.OnUpdatePanelClosed += OnUpdatePanelClosed;
    }

    protected override void OnDisable()
    {
        if (motor != null) motor.OnPrepareNewGame -= OnPrepareNewGame;
        if (hub == null) return;
        hub.OnStageCompleted -= OnStageCompleted;
        hub.OnDiggerSpeedUpgrade -= OnDiggerSpeedUpgrade;
        hub.OnDiggerCapacityUpgrade -= OnDiggerCapacityUpgrade;
        hub.OnDiggerPowerUpgrade -= OnDiggerPowerUpgrade;
        hub.OnBaseHPUpgrade -= OnBaseHPUpgrade;
        hub.OnCannonFireRateUpgrade -= OnCannonFireRateUpgrade;
        hub.OnEnemySpawnEnded -= OnEnemySpawnEnded;
        hub.OnEnemyHitToBase -= TakeDamage;
        hub.OnUpdatePanelClosed -= OnUpdatePanelClosed;
    }

    protected override void Start()
    {
        playerState = PlayerStates.OnBase;
        ReserveCannonReach();
        // Built with the scene, so the first trip out and home makes nothing: its sequences and the
        // animation parameters it sets.
        TripOut();
        TripHome();
        playerBodyAnimator?.Declare(strAnimIsIdle);
        playerBodyAnimator?.Declare(strAnimIsJump);
        diggerAnimator?.Declare(strAnimIsOutBase);
        diggerAnimator?.Declare(strAnimIsInBase);
        diggerAnimator?.Declare(strAnimIsDigging);
    }

    protected override void Update()
    {
        switch (playerState)
        {
            case PlayerStates.OnBase: OnBaseUpdate(); break;
            case PlayerStates.OnVehicle: OnVehicleUpdate(); break;
            case PlayerStates.OnBattle: OnBattleUpdate(); break;
        }
    }

    bool IsPlaying => motor != null && motor.IsPlaying();

    // ---- saving ----

    public void LoadData(GameData data)
    {
        maxBaseHP = data.baseMaxHP;
        firstPlay = data.firstPlay;
        diggerCapacity = data.diggerCapacity;
        cannonFireRate = data.cannonFireRate;
        diggerStrength = data.diggerStrength;
        diggerMoveSpeed = data.diggerMoveSpeed;
    }

    // The first-play flag belongs to the HUD, which clears and saves its own copy.
    public void SaveData(GameData data)
    {
        data.baseMaxHP = maxBaseHP;
        data.diggerCapacity = diggerCapacity;
        data.cannonFireRate = cannonFireRate;
        data.diggerStrength = diggerStrength;
        data.diggerMoveSpeed = diggerMoveSpeed;
    }

    // ---- preparing a level ----

    void OnPrepareNewGame(bool bIsRematch)
    {
        baseHP = maxBaseHP;
        datas?.SetHealth(baseHP);
        MoveToStartPosition();
        onDigZone = false;
        onFightZone = false;
        onBaseZone = false;
        // The last wave's look for survivors must not complete a stage of the next game.
        canCheckEnemies = false;
        enemyChecker = 0f;
        // A level prepared while driving (the exit button, a debug key) must not leave the character
        // hidden in a parked digger with nothing able to bring it out, nor a new player in a digger that the
        // bay, entered already, takes back only once driven out and in again.
        bool driving = playerState == PlayerStates.OnVehicle;
        if (driving) ParkAndStandOnBase();
        if (firstPlay && !driving) return;
        playerState = PlayerStates.OnBase;
        hub?.SwitchToBase();
    }

    public void MoveToStartPosition()
    {
        transform.position = v3StartPosition;
    }

    void ParkAndStandOnBase()
    {
        StopRoutine(tripOutRoutine);
        StopRoutine(tripHomeRoutine);
        tripOutRoutine = tripHomeRoutine = default;
        transform.KillTweens();
        transform.eulerAngles = v3ParkedEuler;
        transform.position = v3StartPosition;
        canControlDigger = false;
        baseZoneCounter = 0f;
        if (vehicleRigidbody != null) vehicleRigidbody.velocity = Vector3.Zero;
        capacityFullArrow?.SetActive(false);
        if (playerBody != null)
        {
            var body = playerBody.transform;
            body.KillTweens();
            body.localPosition = v3BodyStandLocal;
            body.localScale = new Vector3(bodyScale);
            body.eulerAngles = v3BodyFaceCamera;
            playerBody.SetActive(true);
        }
    }

    void OnUpdatePanelClosed()
    {
        onUpgradeZone = false;
    }

    // ---- on the base ----

    void OnBaseUpdate()
    {
        if (!IsPlaying) return;
        if (Input.GetMouseButtonDown(0)) return;
        PlayerMovement();
        float dt = Time.DeltaTime;

        if (onDigZone)
        {
            digZoneCounter += dt;
            hub?.DiggingZoneDecal(digZoneCounter);
            if (digZoneCounter > ZoneDwellSeconds)
            {
                if (!tripOutRoutine.IsRunning)
                {
                    playerBodyAnimator?.SetTrigger(strAnimIsJump);
                    tripOutRoutine = StartRoutine(SwitchToOnVehicleState());
                }
                digZoneCounter = 0f;
            }
        }

        if (onFightZone)
        {
            // In a new game the cannon waits until the upgrade panel has been seen once.
            if (firstPlay) return;
            battleZoneCounter += dt;
            hub?.BattleZoneDecal(battleZoneCounter);
            if (battleZoneCounter > ZoneDwellSeconds) SwitchToOnBattleState();
        }

        if (onUpgradeZone)
        {
            upgradeZoneCounter += dt;
            hub?.UpgradeZoneDecal(upgradeZoneCounter);
            if (upgradeZoneCounter > ZoneDwellSeconds)
            {
                OpenTheUpgradePanel();
                firstPlay = false;
            }
        }
    }

    void PlayerMovement()
    {
        if (playerBody == null || joystick == null) return;
        float x = joystick.Horizontal;
        var body = playerBody.transform;
        // The root stands turned -90 degrees about z on the base, so the body's local y runs along world x.
        float along = body.localPosition.Y;
        bool right = x > 0f && along < WalkBound, left = x < 0f && along > -WalkBound;
        if (right || left)
        {
            body.position += new Vector3(x * playerMoveSpeed * Time.DeltaTime, 0f, 0f);
            body.eulerAngles = right ? v3BodyFaceRight : v3BodyFaceLeft;
            if (playerBodyAnimator != null && playerBodyAnimator.GetBool(strAnimIsIdle)) playerBodyAnimator.SetBool(strAnimIsIdle, false);
        }
        else if (x == 0f && playerBodyAnimator != null && !playerBodyAnimator.GetBool(strAnimIsIdle))
        {
            body.eulerAngles = v3BodyFaceCamera;
            playerBodyAnimator.SetBool(strAnimIsIdle, true);
        }
    }

    void SwitchToOnBattleState()
    {
        playerState = PlayerStates.OnBattle;
        battleZoneCounter = 0f;
        hub?.SwitchToBattle();
    }

    void OpenTheUpgradePanel()
    {
        hub?.OpenTheUpgradePanel();
        upgradeZoneCounter = 0f;
    }

    // ---- the two scripted switches ----

    IEnumerator<Wait> SwitchToOnVehicleState() => TripOut().Begin();

    RoutineSequence TripOut() => tripOut ??= new RoutineSequence(nameof(SwitchToOnVehicleState))
        .Then(() =>
        {
            digZoneCounter = 0f;
            onDigZone = false;
        }, Wait.ForSeconds(0.5f))
        .Then(() =>
        {
            canControlDigger = true;
            HapticsHelper.MidLightPulse();
            if (playerBody != null)
            {
                playerBody.transform.JumpTo(v3JumpTarget, 4f, 1, 0.5f);
                playerBody.transform.ScaleTo(new Vector3(0.5f), 0.75f);
            }
        }, Wait.ForSeconds(0.5f))
        .Then(() =>
        {
            playerBody?.SetActive(false);
            diggerAnimator?.SetTrigger(strAnimIsOutBase);
        }, Wait.ForSeconds(1f))
        .Then(() =>
        {
            baseZoneCounter = 0f;
            playerState = PlayerStates.OnVehicle;
            onBaseZone = false;
            hub?.SwitchToDigging();
        });

    IEnumerator<Wait> SwitchDiggingToOnBaseState() => TripHome().Begin();

    RoutineSequence TripHome() => tripHome ??= new RoutineSequence(nameof(SwitchDiggingToOnBaseState))
        .Then(() =>
        {
            canControlDigger = false;
            baseZoneCounter = 0f;
            HapticsHelper.MidLightPulse();
            transform.MoveTo(v3StartPosition, 0.5f);
            transform.RotateTo(v3ParkedEuler, 0.5f);
        }, Wait.ForSeconds(0.5f))
        .Then(() => diggerAnimator?.SetTrigger(strAnimIsInBase), Wait.ForSeconds(0.5f))
        .Then(() =>
        {
            if (playerBody != null)
            {
                var body = playerBody.transform;
                body.eulerAngles = v3BodyFaceCamera;
                playerBody.SetActive(true);
                body.ScaleTo(new Vector3(bodyScale), 0.25f);
                body.LocalMoveTo(v3BodyStandLocal, 0.5f);
            }
            playerState = PlayerStates.OnBase;
        }, Wait.ForSeconds(0.5f))
        .Then(() =>
        {
            onDigZone = false;
            onBaseZone = false;
            IncreaseGemsAmount();
            capacityFullArrow?.SetActive(false);
            hub?.SwitchToBase();
        });

    // ---- trigger rules ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlaying) return;
        var go = other.gameObject;
        if (playerState == PlayerStates.OnVehicle)
        {
            if (go.CompareTag(strTagRegularCube)) DigTheCube(go);
            else if (go.CompareTag(strTagGem))
            {
                if (collectedGemsAmount < diggerCapacity) CollectGem(go);
            }
            else if (go.CompareTag(strTagBaseZone)) onBaseZone = true;
            else if (go.layerName == strLayerNotDigable) BumpIntoFrame(other);
        }
        if (playerState == PlayerStates.OnBase)
        {
            if (go.CompareTag(strTagDigZone)) onDigZone = true;
            else if (go.CompareTag(strTagUpgradeZone)) onUpgradeZone = true;
            else if (go.CompareTag(strTagFightZone)) onFightZone = true;
        }
    }

    // Leaving is honoured in every game state, so a zone never stays "entered" after a pause.
    protected override void OnTriggerExit(Collider other)
    {
        touchingFrame.Remove(other);
        var go = other.gameObject;
        if (playerState == PlayerStates.OnVehicle && go.CompareTag(strTagBaseZone))
        {
            onBaseZone = false;
            baseZoneCounter = 0f;
            hub?.ZoneExit();
        }
        if (playerState == PlayerStates.OnBase)
        {
            if (go.CompareTag(strTagDigZone))
            {
                onDigZone = false;
                digZoneCounter = 0f;
                hub?.ZoneExit();
            }
            else if (go.CompareTag(strTagUpgradeZone))
            {
                onUpgradeZone = false;
                upgradeZoneCounter = 0f;
                hub?.ZoneExit();
            }
            else if (go.CompareTag(strTagFightZone))
            {
                onFightZone = false;
                battleZoneCounter = 0f;
                hub?.ZoneExit();
            }
        }
    }
}
