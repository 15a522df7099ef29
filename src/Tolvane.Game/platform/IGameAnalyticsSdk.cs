namespace Tolvane;

/// <summary>The game-analytics SDK, as the game uses it: initialise, and progression events named by a text.</summary>
public interface IGameAnalyticsSdk
{
    void Initialize();

    void NewProgressionEvent(GAProgressionStatus status, string progression01);
}
