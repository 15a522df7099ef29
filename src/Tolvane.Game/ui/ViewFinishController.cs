using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// The finish screen: the win or the lose panel, the gems and coins held, and the play button that
/// starts the next game at once (the next level after a win, the same one after a loss). Enter presses
/// the play button (and T, a debug key), only while the screen is up, so a key pressed during play never
/// starts the level again.
/// </summary>
public sealed class ViewFinishController : Component
{
    public UiView view = null!;
    public ScreenName screenName = ScreenName.None;
    public SceneObject winPanelScreen = null!;
    /// <summary>Thrown over a won level's screen as it comes in (may be absent).</summary>
    public UiConfetti? confetti;
    public SceneObject losePanelScreen = null!;
    public UiText gemsText = null!;
    public UiText coinsText = null!;
    public bool isRematch;

    /// <summary>The level the screen is about, and the play button's word (next level or retry).</summary>
    public UiText? levelText;
    public UiText? playButtonText;

    GameMotor? _motor;
    LevelController? _hub;

    protected override void OnEnable()
    {
        _motor = GameMotor.Instance;
        _hub = LevelManager.Instance.controller;
        _hub.OnLevelFailed += OnLevelFailed;
        _motor.OnPrepareNewGame += OnPrepareNewGame;
        _hub.OnLevelCompleted += OnLevelCompleted;
        _hub.OnLevelDraw += OnLevelDraw;
        _hub.OnGemsAmountChanged += ManageGemsText;
        _hub.OnCoinsAmountChanged += ManageCoinsText;
    }

    protected override void OnDisable()
    {
        if (_hub != null)
        {
            _hub.OnLevelFailed -= OnLevelFailed;
            _hub.OnLevelCompleted -= OnLevelCompleted;
            _hub.OnLevelDraw -= OnLevelDraw;
            _hub.OnGemsAmountChanged -= ManageGemsText;
            _hub.OnCoinsAmountChanged -= ManageCoinsText;
        }
        if (_motor != null) _motor.OnPrepareNewGame -= OnPrepareNewGame;
    }

    static LevelData Datas => LevelManager.Instance.datas;

    void OnLevelFailed()
    {
        isRematch = true;
        winPanelScreen.SetActive(false);
        losePanelScreen.SetActive(true);
        screenName = ScreenName.Lose;
        if (playButtonText != null) playButtonText.text = UiStrings.Retry;
    }

    void OnLevelCompleted()
    {
        isRematch = false;
        losePanelScreen.SetActive(false);
        winPanelScreen.SetActive(true);
        screenName = ScreenName.Win;
        if (playButtonText != null) playButtonText.text = UiStrings.NextLevel;
    }

    void OnLevelDraw() => screenName = ScreenName.Lose;

    void OnPrepareNewGame(bool bIsRematch)
    {
        var d = Datas;
        gemsText.text = Number(d.nGems);
        coinsText.text = Number(d.nCoins);
        // The level being prepared is the one this screen will report on.
        if (levelText != null) levelText.text = UiNumbers.Text(UiStrings.Level, d.nLevelNumber);
    }

    public void ManageGemsText(int amount) => gemsText.text = Number(amount);
    public void ManageCoinsText(int amount) => coinsText.text = Number(amount);

    public void OnVisibilityChanged(float f)
    {
        if (f == 1f && view.visibility == UiViewVisibility.Visible) OnShow();
    }

    /// <summary>The finish screen has started to come in: a won level gets its confetti.</summary>
    void Celebrate()
    {
        if (confetti == null || !winPanelScreen.activeSelf) return;
        // Over the whole window, which may be wider or taller than the reference.
        float w = Input.ScreenWidth, h = Input.ScreenHeight;
        confetti.Burst(new Vector2(w, h) * (0.5f / UiSystem.Scale(w, h)));
    }

    public void OnShow() => AnalyticsManager.ScreenVisit(screenName, null);

    public void OnHide() { }

    public void OnButtonPlayClick() => GameMotor.Instance.StartGameInstantly(isRematch);

    bool wasComingIn;

    protected override void Update()
    {
        bool comingIn = view.visibility is UiViewVisibility.Showing or UiViewVisibility.Visible;
        if (comingIn && !wasComingIn) Celebrate();
        wasComingIn = comingIn;
    }

    static string Number(int n) => UiNumbers.Text(n);
}
