namespace Tolvane;

/// <summary>What the player is doing. The controller only ever enters the first three.</summary>
public enum PlayerStates
{
    OnBase = 0,
    OnVehicle = 1,
    OnBattle = 2,
    OnLevelWin = 3,
    OnLevelFail = 4,
    OnDigging = 5,
}
