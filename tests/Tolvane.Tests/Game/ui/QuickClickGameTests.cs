/*
 * Sends a press and its release with no frame between them to an upgrade tile, the open scene and
 * the pause button in turn, and checks that each still takes effect; every click starts from the
 * state the one before it left.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Tests.Support;

namespace Tolvane.Tests.Game.Ui;

/// <summary>Quick clicks (pressed and released between two frames) on the game's tiles and buttons.</summary>
public class QuickClickGameTests
{
    static void QuickClick(TestGame g, Vector2 at)
    {
        g.Input.PointerDown(at.X, at.Y);
        g.Input.PointerUp();
        g.Step(2);
    }

    [Fact]
    public void A_quick_click_buys_an_affordable_upgrade_closes_the_panel_and_pauses_the_game()
    {
        using var g = new TestGame(debugKeys: true);
        g.PressKey(Key.F); // 50 gems and 50 coins
        var h = g.Hud;
        g.WalkTo(g.ZoneX(Tags.UpgradeZone));
        for (int i = 0; i < 200 && !h.upgradePanel.activeSelf; i++) g.Step();
        Assert.True(h.upgradePanel.activeSelf);

        QuickClick(g, g.CentreOf(h.baseHPUpgradeButton));
        // The price is one gem, so 50 becomes 49, and the upgrade level goes up to 2.
        Assert.Equal((49, 2), (g.Data.nGems, g.Scene.FindFirst<Upgrades>()!.baseHPUpgradeLevel));
        Assert.True(h.upgradePanel.activeSelf);

        QuickClick(g, TestGame.OpenScene);
        Assert.False(h.upgradePanel.activeSelf);

        QuickClick(g, g.CentreOf(g.Button(UiNames.HudPause)));
        Assert.Equal(GameState.PAUSED, g.Motor.gameState);
    }
}
