namespace Tolvane;

/// <summary>The game-analytics SDK's progression statuses.</summary>
public enum GAProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}
