using Tolvane.Engine;

namespace Tolvane;

/// <summary>
/// Switches the screens with the game's phases: the loading view while a game is prepared, the play
/// view alone while a level runs, the finish view alone when it ends, the main menu alone after an exit.
/// </summary>
public sealed class UIManager : SceneSingleton<UIManager>
{
    public UiView? viewLoading;
    public UiView? viewMain;
    public UiView? viewPlay;
    public UiView? viewFinish;
    public UiView? viewSettings;

    // The walk over the visible views goes through a copy: views leave the list as they hide.
    readonly List<UiView> _visibleCopy = new();
    GameMotor? _motor;

    protected override void OnEnable()
    {
        _motor = GameMotor.Instance;
        _motor.OnPrepareNewGame += OnPrepareNewGame;
        _motor.OnReadyToRun += OnReadyToRun;
        _motor.OnStartGame += OnStartGame;
        _motor.OnFinishGame += OnFinishGame;
        _motor.OnExitGame += OnExitGame;
    }

    protected override void OnDisable()
    {
        if (_motor == null) return;
        _motor.OnPrepareNewGame -= OnPrepareNewGame;
        _motor.OnReadyToRun -= OnReadyToRun;
        _motor.OnStartGame -= OnStartGame;
        _motor.OnFinishGame -= OnFinishGame;
        _motor.OnExitGame -= OnExitGame;
    }

    void OnPrepareNewGame(bool bIsRematch) => ShowView(viewLoading, false);
    void OnReadyToRun() => HideView(viewLoading, false);
    void OnStartGame() => ShowSolo(viewPlay, false);
    void OnFinishGame(bool bWin) => ShowSolo(viewFinish, false);
    void OnExitGame() => ShowSolo(viewMain, false);

    public void ShowView(UiView? targetView, bool bInstantAction)
    {
        if (targetView == null) return;
        targetView.Show(bInstantAction || !targetView.showAnimationEnabled);
    }

    public void HideView(UiView? targetView, bool bInstantAction)
    {
        if (targetView == null || !targetView.gameObject.activeInHierarchy || !targetView.enabled) return;
        targetView.Hide(bInstantAction || !targetView.hideAnimationEnabled);
    }

    public void HideVisibleViews(bool bInstantAction) => HideVisibleViewsExcept(null, bInstantAction);

    public void HideVisibleViewsExcept(UiView? exceptView, bool bInstantAction)
    {
        _visibleCopy.Clear();
        _visibleCopy.AddRange(scene.Ui.VisibleViews);
        foreach (var v in _visibleCopy)
        {
            if (v == exceptView) continue;
            v.Hide(bInstantAction || !v.hideAnimationEnabled);
        }
        _visibleCopy.Clear();
    }

    public void ShowSolo(UiView? targetView, bool bInstantAction)
    {
        HideVisibleViewsExcept(targetView, bInstantAction);
        ShowView(targetView, bInstantAction);
    }
}
