using System.Globalization;
using Tolvane.Engine;

namespace Tolvane;

public delegate void OnThemeSetDelegate();

/// <summary>
/// Runs the life of a level: starts the first game at once, clears and themes each new level, and on
/// a loss, a win or a draw gives feedback, banks the earnings, finishes the game and reports it.
/// </summary>
public sealed class LevelManager : SceneSingleton<LevelManager>
{
    public const string strMainColor = ShaderProperty.Color;
    public const string strSkyboxTintColor = ShaderProperty.TintColor;
    const int AdNetworkCode = 78;

    public LevelController controller = null!;
    public LevelData datas = null!;

    public Transform? trLevelEnvironmentHolder;
    public Transform? trLevelPlatformHolder;
    public Transform? trLevelDestructiblesHolder;
    public Transform? trGround;
    public SceneObject? playerBase;

    public LevelTheme?[]? aLevelThemes;
    public LevelTheme? chosenlevelTheme;
    public int[] collectibleColorIndexes = Array.Empty<int>();
    public Material[]? amatGroundMaterials;
    public Material? skyboxMaterial;
    public Material? obstacleWithSameColorInAllSceneMaterial;

    /// <summary>
    /// Copy of the level number taken at preparation; the theme code reads it to recognise level 1.
    /// </summary>
    int level;

    // Every gem and obstacle in use listens, so subscriptions come and go with the pool: keep them O(1).
    readonly EventList<OnThemeSetDelegate> _onThemeSet = new();

    public event OnThemeSetDelegate? OnThemeSet
    {
        add => _onThemeSet.Add(value);
        remove => _onThemeSet.Remove(value);
    }

    protected override void Awake()
    {
        base.Awake();
        // Both subscribe to the game phases as they are added, so they hear them before this manager does.
        controller = AddComponent<LevelController>();
        // Must follow the controller: LevelData's OnEnable fetches it through
        // LevelManager.Instance.
        datas = AddComponent<LevelData>();
    }

    protected override void OnEnable()
    {
        var motor = GameMotor.Instance;
        motor.OnPrepareNewGame += OnPrepareNewGame;
        motor.OnFinishGame += OnFinishGame;
        controller.OnLevelFailed += OnLevelFailed;
        controller.OnLevelCompleted += OnLevelCompleted;
        controller.OnLevelDraw += OnLevelDraw;
    }

    protected override void OnDisable()
    {
        var motor = GameMotor.InstanceOrNull;
        if (motor != null)
        {
            motor.OnPrepareNewGame -= OnPrepareNewGame;
            motor.OnFinishGame -= OnFinishGame;
        }
        controller.OnLevelFailed -= OnLevelFailed;
        controller.OnLevelCompleted -= OnLevelCompleted;
        controller.OnLevelDraw -= OnLevelDraw;
    }

    /// <summary>
    /// Waits for Start so that the OnEnable subscriptions are in place when the motor prepares the
    /// first game.
    /// </summary>
    protected override void Start()
    {
        var motor = GameMotor.Instance;
        motor.SetState(GameState.INITIALIZED);
        motor.StartGameInstantly(false);
    }

    // ---- preparing a level ----

    void OnPrepareNewGame(bool bIsRematch)
    {
        level = datas.nLevelNumber;
        PrepareLevel();
    }

    void PrepareLevel()
    {
        Log.Write(Time.RealtimeSinceStartup.ToString(CultureInfo.InvariantCulture) + " <color='white'>Current Level</color>: "
                  + datas.nLevelNumber.ToString(CultureInfo.InvariantCulture));
        ClearChildren(trLevelEnvironmentHolder);
        ClearChildren(trLevelDestructiblesHolder);
        ClearChildren(trLevelPlatformHolder);
        ClearBattle();
        SetRandomLevelTheme();
        TolvaneHelper.InstanceOrNull?.SpawnNewLevel();
    }

    static readonly string[] BattleLayers = { LayerNames.Enemy, LayerNames.EnemyCannon, LayerNames.EnemyBullet, LayerNames.Cannonball };

    /// <summary>
    /// A level left mid-wave (the exit button, a retry, the next level) leaves nothing behind: its enemies,
    /// their shots and the cannonballs go back to the pool without effects or coins, as on a lost level,
    /// so nothing can strike the base of the next game (or from behind the main menu).
    /// </summary>
    void ClearBattle()
    {
        var pool = PoolingManager.InstanceOrNull;
        if (pool == null) return;
        foreach (var layer in BattleLayers) pool.ReleaseInUse(layer);
    }

    void ClearChildren(Transform? holder)
    {
        if (holder == null) return;
        // Counting upwards relies on Destroy leaving the child list as it is during the loop; if
        // children left it at once, every second one would be skipped.
        for (int i = 0; i < holder.childCount; i++) scene.Destroy(holder.GetChild(i).gameObject);
    }

    void SetRandomLevelTheme()
    {
        if (aLevelThemes == null || aLevelThemes.Length == 0) return;
        var rng = scene.Runtime.Random;
        int t = rng.Range(0, aLevelThemes.Length);
        // An empty slot falls back to the first theme; if that is null too, the index list is made
        // for zero colours and the ground step returns early.
        chosenlevelTheme = aLevelThemes[t] ?? aLevelThemes[0];
        collectibleColorIndexes = IListExtensions.FillStartingFromtoCount(0, chosenlevelTheme?.acolCollectibleMainColors.Length ?? 0);
        IListExtensions.Shuffle(collectibleColorIndexes);
        SetRandomLevelThemeGround();
    }

    void SetRandomLevelThemeGround()
    {
        var theme = chosenlevelTheme;
        if (theme == null) return;
        var rng = scene.Runtime.Random;

        int s = rng.Range(0, theme.acolSkyboxColors.Length);
        Color sky = level == 1 ? theme.acolSkyboxColors[1] : theme.acolSkyboxColors[s];

        int g = rng.Range(0, theme.acolGroundColors.Length);
        if (amatGroundMaterials != null)
            foreach (var m in amatGroundMaterials) m?.SetColor(strMainColor, theme.acolGroundColors[g]);

        int o = rng.Range(0, theme.acolObstacleColors.Length);
        obstacleWithSameColorInAllSceneMaterial?.SetColor(strMainColor, theme.acolObstacleColors[o]);

        skyboxMaterial?.SetColor(strSkyboxTintColor, sky);
        scene.Render.fogColor = sky;
        SetGradientSkyColors(sky);

        _onThemeSet.Raise(static h => h());
    }

    void SetGradientSkyColors(Color col)
    {
        var sky = CameraController.InstanceOrNull?.GetComponent<GradientSky>();
        if (sky == null) return;
        var colorKeys = (GradientColorKey[])sky.gradient.colorKeys.Clone();
        var alphaKeys = sky.gradient.alphaKeys;
        // The sky colour goes into the third key, so a shorter gradient is left unchanged.
        if (colorKeys.Length < 3) return;
        colorKeys[2].color = col;
        sky.gradient.SetKeys(colorKeys, alphaKeys);
    }

    // ---- the end of a level ----

    void OnLevelFailed()
    {
        datas.bIsLevelFinished = true;
        // Zeroed before the score is updated and the game finished; a loss also skips
        // SaveEarningsOfCurrentInstance.
        datas.nScore = 0;
        controller.UpdateScoreValue();
        HapticsHelper.LevelFail();
        StartRoutine(LevelFailRoutine());
        GameMotor.Instance.FinishGame(false);
        AnalyticsManager.LevelFail(datas.nLevelNumber, null);
    }

    IEnumerator<Wait> LevelFailRoutine()
    {
        CameraController.InstanceOrNull?.ShakeCamera(0f, 0.5f, 3f, 100, 100f, true);
        yield return Wait.Frame;
    }

    void OnLevelCompleted()
    {
        datas.bIsLevelFinished = true;
        controller.UpdateScoreValue();
        HapticsHelper.LevelSuccess();
        datas.SaveEarningsOfCurrentInstance();
        GameMotor.Instance.FinishGame(true);
        // The run data has already moved the level number on, so this reports the next level's number.
        AnalyticsManager.LevelComplete(datas.nLevelNumber, null);
    }

    /// <summary>
    /// Finishes as a win, so LevelData records the level and moves on to the next, and the Win
    /// screen is reported; the success haptics and the banking belong to OnLevelCompleted alone.
    /// </summary>
    void OnLevelDraw() => GameMotor.Instance.FinishGame(true);

    void OnFinishGame(bool bWin)
    {
        controller.UpdateScoreValue();
        if (datas.nCoins > 0) AnalyticsManager.AdOffer(true, (AdvertisingNetwork)AdNetworkCode, "OfferDoubleCoins", null);
        AnalyticsManager.ScreenVisit(bWin ? ScreenName.Win : ScreenName.Lose, null);
    }
}
