namespace Tolvane;

/// <summary>Screens a visit can be reported for; the service sends the member's name.</summary>
public enum ScreenName
{
    None,
    MainMenu,
    Settings,
    Map,
    Lose,
    Win,
    Credits,
    Title,
    IAPPromo,
    CrossPromo,
    FeaturePromo,
    Hint,
    Pause,
    Inventory,
    Leaderboard,
    Achievements,
    Lobby,
}
