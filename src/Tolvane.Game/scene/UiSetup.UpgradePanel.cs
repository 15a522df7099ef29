/*
 * Builds the upgrade panel of the play screen: a dim cover and a card with two rows of three
 * purchase tiles, the first row priced in coins and the second in gems. BuildUpgradePanel lays out
 * the card, Section draws a row's heading, and Tile makes one button and returns it with its cost
 * and level texts, which go into the controller's fields. Many elements get a second layout
 * through Narrow, so a change of size or place often has to be made twice.
 */
using System.Numerics;
using Tolvane.Engine;

namespace Tolvane;

public static partial class UiSetup
{
    static void BuildUpgradePanel(UiParts ui, ViewPlayController c, Transform t)
    {
        // Sort is state on the shared builder, so it is set before the elements it should apply
        // to: 140 for the dim, then 150 for the card, below the 160 of SortPlayTop. It is still
        // 150 on return.
        ui.Sort = SortPlayPanelDim;
        var panel = ui.Covering<UiPanel>("UpgradePanel", t);
        ui.Cover("UpgradeDim", panel.transform, UiPalette.Dim);

        ui.Sort = SortPlayPanel;
        var card = ui.Card("UpgradeCard", panel.transform, new Vector2(496f, 620f), new Vector2(0f, 70f));
        // Only the width changes when narrow; height and offset stay, so the y values below serve
        // both layouts.
        Narrow(card, UiParts.Center, new Vector2(NarrowCardWidth, 620f), new Vector2(0f, 70f));
        var ct = card.transform;
        var title = ui.Text("UpgradeTitle", ct, UiStrings.Upgrades, 44f, UiParts.Top, new Vector2(460f, 60f), UiPalette.PanelHeader, new Vector2(0f, 20f));
        // Narrow, the title keeps clear of the close button in the card's corner.
        title.shrinkToFit = true;
        Narrow(title, UiParts.TopLeft, new Vector2(NarrowCardWidth - 2f * NarrowTileX - 12f - 76f - 8f, 60f), new Vector2(NarrowTileX, 20f));

        // Y runs down from the card's top. The tiles start at 124, are 188 high and end at 312;
        // the second row repeats this 244 lower and ends at 556, inside the card's 620.
        Section(ui, ct, UiStrings.Digger, UiIcons.Coin, UiPalette.Coin, 90f);
        (c.diggerSpeedUpgradeButton, c.diggerSpeedUpgradeCostText, c.diggerSpeedUpgradeLevelText) = Tile(ui, ct, 0, 124f, UiIcons.Bolt, UiStrings.DiggerSpeed, UiIcons.Coin, UiPalette.Coin);
        (c.diggerCapacityUpgradeButton, c.diggerCapacityUpgradeCostText, c.diggerCapacityUpgradeLevelText) = Tile(ui, ct, 1, 124f, UiIcons.Crate, UiStrings.DiggerCapacity, UiIcons.Coin, UiPalette.Coin);
        (c.diggerPowerUpgradeButton, c.diggerPowerUpgradeCostText, c.diggerPowerUpgradeLevelText) = Tile(ui, ct, 2, 124f, UiIcons.Drill, UiStrings.DiggerPower, UiIcons.Coin, UiPalette.Coin);
        Section(ui, ct, UiStrings.BaseAndCannon, UiIcons.Gem, UiPalette.Gem, 334f);
        (c.baseHPUpgradeButton, c.baseHPUpgradeCostText, c.baseHPUpgradeLevelText) = Tile(ui, ct, 0, 368f, UiIcons.Heart, UiStrings.BaseHP, UiIcons.Gem, UiPalette.Gem);
        (c.cannonDamageUpgradeButton, c.cannonDamageUpgradeCostText, c.cannonDamageUpgradeLevelText) = Tile(ui, ct, 1, 368f, UiIcons.Cannon, UiStrings.CannonDamage, UiIcons.Gem, UiPalette.Gem);
        (c.cannonFireRateUpgradeButton, c.cannonFireRateUpgradeCostText, c.cannonFireRateUpgradeLevelText) = Tile(ui, ct, 2, 368f, UiIcons.Stopwatch, UiStrings.CannonFireRate, UiIcons.Gem, UiPalette.Gem);

        var close = ui.Text("UpgradeClose", ct, UiStrings.TapOutside, 22f, UiParts.Bottom, new Vector2(460f, 40f), UiPalette.TextMuted, new Vector2(0f, -16f));
        Narrow(close, UiParts.Bottom, new Vector2(NarrowCardWidth - 2f * NarrowTileX, 40f), new Vector2(0f, -16f));
        // Dim and card are both under the panel, so switching this one object shows or hides them
        // together. It starts hidden.
        c.upgradePanel = panel.gameObject;
        panel.gameObject.SetActive(false);
    }

    static void Section(UiParts ui, Transform card, string title, string icon, Color accent, float y)
    {
        // The title is both the shown text and the stem of the object names, so changing the
        // string renames the objects too. The icon spans 26 to 56, short of the text at 64 in
        // either layout.
        ui.Icon(title + "Icon", card, icon, UiParts.TopLeft, 30f, accent, new Vector2(26f, y));
        var text = ui.Text(title + "Section", card, title, new UiBox(UiParts.TopLeft, new Vector2(300f, 30f), Offset: new Vector2(64f, y)),
                           fontSize: 26f, color: UiPalette.PanelHeader, align: UiTextAlignment.MiddleLeft);
        Narrow(text, UiParts.TopLeft, new Vector2(NarrowCardWidth - 64f - NarrowTileX, 30f), new Vector2(64f, y));
    }

    // Narrow, the three tiles of a row close up to fit the narrowest layout with the card's margins.
    const float NarrowTileX = 10f, NarrowTileGap = 8f;
    const float NarrowCardWidth = NarrowFullWidth - 2f * FitMargin;
    const float NarrowTileWidth = (NarrowCardWidth - 2f * NarrowTileX - 2f * NarrowTileGap) / 3f;

    // One purchase: the upgrade's sign and name, its level, and the next price with its currency.
    static (UiButton button, UiText cost, UiText level) Tile(UiParts ui, Transform card, int column, float y, string icon, string name, string currency, Color accent)
    {
        const float w = 146f, h = 188f, gap = 12f;
        // Columns 0, 1 and 2 start at 18, 176 and 334; the last ends at 480 on the 496 wide card,
        // so a fourth would not fit.
        float x = 18f + column * (w + gap);
        var b = ui.Button(name + "UpgradeButton", card, UiParts.TopLeft, new Vector2(w, h), UiPalette.Tile, null, new Vector2(x, y), corner: 22f, depth: 6f);
        const float nw = NarrowTileWidth;
        Narrow(b, UiParts.TopLeft, new Vector2(nw, h), new Vector2(NarrowTileX + column * (nw + NarrowTileGap), y));
        b.gloss = false;
        b.borderColor = UiPalette.TileBorder;
        b.borderWidth = 3f;
        b.disabledTint = Color.white;
        var bt = b.transform;
        ui.Icon(name + "Sign", bt, icon, UiParts.Top, 58f, UiPalette.PanelHeader, new Vector2(0f, 12f));
        var label = ui.Text(name + "Name", bt, name, 21f, UiParts.Top, new Vector2(w - 8f, 28f), UiPalette.TextDark, new Vector2(0f, 74f));
        label.shrinkToFit = true;
        Narrow(label, UiParts.Top, new Vector2(nw - 6f, 28f), new Vector2(0f, 74f));
        var level = ui.Text(name + "Level", bt, UiStrings.Level + "1", 18f, UiParts.Top, new Vector2(w - 8f, 24f), UiPalette.TextMuted, new Vector2(0f, 102f));
        Narrow(level, UiParts.Top, new Vector2(nw - 6f, 24f), new Vector2(0f, 102f));
        var price = ui.Image(name + "Price", bt, UiParts.Bottom, new Vector2(w - 20f, 46f), accent, new Vector2(0f, -10f), corner: 23f);
        Narrow(price, UiParts.Bottom, new Vector2(nw - 10f, 46f), new Vector2(0f, -10f));
        var coin = ui.Icon(name + "PriceIcon", price.transform, currency, UiParts.Left, 30f, UiPalette.Text, new Vector2(10f, 0f));
        Narrow(coin, UiParts.Left, new Vector2(26f), new Vector2(6f, 0f));
        var cost = ui.Text(name + "Cost", price.transform, "1", new UiBox(UiParts.Right, new Vector2(w - 66f, 46f), Offset: new Vector2(-12f, 0f)),
                           fontSize: 28f, color: UiPalette.Text, outline: 2f);
        cost.shrinkToFit = true;
        // Narrow, the icon ends at 6 + 26 = 32, and this box, set 6 in from the right edge, begins
        // at that same 32 whatever the tile's width.
        Narrow(cost, UiParts.Right, new Vector2(nw - 10f - 38f, 46f), new Vector2(-6f, 0f));
        // Cost and level are both UiText, so swapping them here or in a receiving tuple would
        // still compile and put the price in the level's place.
        return (b, cost, level);
    }
}
