using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Gives what the player does its sound, through the audio manager (so the stored effects switch holds):
/// a block struck and broken, a gem picked up and banked, a coin earned, a cannon shot, an enemy killed, the base hit, a
/// wave cleared, an upgrade bought, a level won or lost, a button pressed. It listens to the level's events, and to each
/// struck block's own <see cref="CubeController.Broken"/>; whether a hit enemy died is seen after the frame's events,
/// when it has left play.
/// </summary>
public sealed class GameSoundEffects : Component
{
    readonly List<SceneObject> _hitEnemies = new();
    readonly Action<CubeController> _onBlockBroken;
    LevelController? _hub;
    PlayerController? _cannon;
    UiSystem? _ui;
    int _nextHit;
    int _gems = int.MaxValue, _coins = int.MaxValue;

    static AudioManager? Audio => AudioManager.InstanceOrNull;

    public GameSoundEffects() => _onBlockBroken = OnBlockBroken;

    protected override void OnEnable()
    {
        var hub = _hub = LevelManager.Instance.controller;
        hub.OnPlayerDigTheCube += OnPlayerDigTheCube;
        hub.OnPlayerCollectGem += OnPlayerCollectGem;
        hub.OnGemsAmountChanged += OnGemsAmountChanged;
        hub.OnCoinsAmountChanged += OnCoinsAmountChanged;
        hub.OnEnemyGotHit += OnEnemyGotHit;
        hub.OnEnemyHitToBase += OnEnemyHitToBase;
        hub.OnStageCompleted += OnStageCompleted;
        hub.OnLevelCompleted += OnLevelCompleted;
        hub.OnLevelFailed += OnLevelFailed;
        hub.OnDiggerSpeedUpgrade += OnUpgradeBought;
        hub.OnDiggerCapacityUpgrade += OnUpgradeBought;
        hub.OnDiggerPowerUpgrade += OnUpgradeBought;
        hub.OnBaseHPUpgrade += OnUpgradeBought;
        hub.OnCannonDamageUpgrade += OnUpgradeBought;
        hub.OnCannonFireRateUpgrade += OnUpgradeBought;
        _cannon = PlayerController.InstanceOrNull;
        if (_cannon != null) _cannon.CannonFired += OnCannonFired;
        _ui = scene.Ui;
        _ui.ButtonClicked += OnButtonClicked;
    }

    protected override void OnDisable()
    {
        if (_cannon != null) _cannon.CannonFired -= OnCannonFired;
        _cannon = null;
        if (_ui != null) _ui.ButtonClicked -= OnButtonClicked;
        _ui = null;
        var hub = _hub;
        _hub = null;
        _hitEnemies.Clear();
        if (hub == null) return;
        hub.OnPlayerDigTheCube -= OnPlayerDigTheCube;
        hub.OnPlayerCollectGem -= OnPlayerCollectGem;
        hub.OnGemsAmountChanged -= OnGemsAmountChanged;
        hub.OnCoinsAmountChanged -= OnCoinsAmountChanged;
        hub.OnEnemyGotHit -= OnEnemyGotHit;
        hub.OnEnemyHitToBase -= OnEnemyHitToBase;
        hub.OnStageCompleted -= OnStageCompleted;
        hub.OnLevelCompleted -= OnLevelCompleted;
        hub.OnLevelFailed -= OnLevelFailed;
        hub.OnDiggerSpeedUpgrade -= OnUpgradeBought;
        hub.OnDiggerCapacityUpgrade -= OnUpgradeBought;
        hub.OnDiggerPowerUpgrade -= OnUpgradeBought;
        hub.OnBaseHPUpgrade -= OnUpgradeBought;
        hub.OnCannonDamageUpgrade -= OnUpgradeBought;
        hub.OnCannonFireRateUpgrade -= OnUpgradeBought;
    }

    // After every frame: an enemy that was hit and has left play died; the held amounts are taken as
    // they stand, so that spending (which raises no event) never reads as earning later.
    protected override void LateUpdate()
    {
        var am = Audio;
        if (am != null)
        {
            foreach (var enemy in _hitEnemies)
                if (!enemy.activeInHierarchy)
                    am.PlaySound(enemy.CompareTag(Tags.PlaneEnemy) ? am.Sfx_Ingame_Enemy_Destroyed : am.Sfx_Ingame_Enemy_Died);
        }
        _hitEnemies.Clear();
        var datas = LevelManager.InstanceOrNull?.datas;
        if (datas != null)
        {
            _gems = datas.nGems;
            _coins = datas.nCoins;
        }
    }

    void OnPlayerDigTheCube(SceneObject cube, float drillStrength)
    {
        var am = Audio;
        if (am == null) return;
        // The four hits in turn, so a run of rams does not repeat one sound.
        am.PlaySound((_nextHit++ & 3) switch
        {
            0 => am.Sfx_Hit_01,
            1 => am.Sfx_Hit_02,
            2 => am.Sfx_Hit_03,
            _ => am.Sfx_Hit_04,
        });
        // The block says itself when this ram breaks it. The dig reaches this component before the block:
        // it subscribed to the hub when the scene was built, the field only when its blocks came into play.
        // Taking the listener off first keeps one subscription however often the block is struck.
        var block = cube.GetComponent<CubeController>();
        if (block == null) return;
        block.Broken -= _onBlockBroken;
        block.Broken += _onBlockBroken;
    }

    void OnBlockBroken(CubeController block)
    {
        block.Broken -= _onBlockBroken;
        var am = Audio;
        if (isActiveAndEnabled) am?.PlaySound(am.Sfx_InGame_Obstacle_Trash);
    }

    // The two buttons that start play have the main click; every other button the standard one.
    void OnButtonClicked(UiButton button)
    {
        var am = Audio;
        if (am == null || !am.isActiveAndEnabled) return;
        string name = button.gameObject.name;
        am.StartRoutine(am.OnButtonClick(name is UiNames.MainPlay or UiNames.FinishPlay ? 0 : 1));
    }

    void OnCannonFired()
    {
        var am = Audio;
        am?.PlaySound(am.Sfx_InGame_Grabbed_DestructorBomb);
    }

    void OnPlayerCollectGem(SceneObject gem, int diggerCapacity, int collectedGemsAmount)
    {
        var am = Audio;
        am?.PlaySound(am.Sfx_InGame_Grabbed_Gem);
    }

    // The amount is the new total: more than before is gems banked (or given), less is gems spent.
    void OnGemsAmountChanged(int amount)
    {
        var am = Audio;
        if (am != null && amount > _gems) am.PlaySound(am.Sfx_Menu_Coins_Collected);
        _gems = amount;
    }

    void OnCoinsAmountChanged(int amount)
    {
        var am = Audio;
        if (am != null && amount > _coins) am.PlaySound(am.Sfx_InGame_Grabbed_Coin);
        _coins = amount;
    }

    void OnEnemyGotHit(SceneObject enemy, float damage)
    {
        if (!_hitEnemies.Contains(enemy)) _hitEnemies.Add(enemy);
    }

    void OnEnemyHitToBase(float damage)
    {
        var am = Audio;
        am?.PlaySound(am.Sfx_InGame_Obstacle_Static_Vehicle);
    }

    // The last wave's completion ends the level inside the same event: the win says it all then.
    void OnStageCompleted()
    {
        var am = Audio;
        if (am != null && _hub != null && !_hub.IsLevelEnded) am.PlaySound(am.Sfx_InGame_Grabbed_MagicBox);
    }

    void OnLevelCompleted()
    {
        var am = Audio;
        am?.PlaySound(am.Sfx_InGame_Grabbed_PointMultiplier);
    }

    void OnLevelFailed()
    {
        var am = Audio;
        if (am != null && am.isActiveAndEnabled) am.StartRoutine(am.OnPlayerDied());
    }

    void OnUpgradeBought(float increaseAmount, int upgradeCost, int upgradeLevel)
    {
        var am = Audio;
        am?.PlaySound(am.Sfx_Menu_Inventory_Button_Buy_OnClick);
    }
}
