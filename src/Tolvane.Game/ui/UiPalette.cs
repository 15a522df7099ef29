/*
 * Holds the colours the screens draw with, each parsed once from a hex string when the class is
 * first initialised and read-only after that. The play HUD takes the two ends of its health colour
 * and its hit flash from here. Entries with equal digits are independent fields, so changing one
 * leaves its twin as it was.
 */
using Tolvane.Engine;

namespace Tolvane;

/// <summary>The interface's colours: one accent per currency, panel and button colours, text and its outline (zones wear the colours of their pads).</summary>
public static class UiPalette
{
    public static readonly Color Text = Color.FromHex("#FFFFFF");
    public static readonly Color TextDark = Color.FromHex("#2B2F4A");
    public static readonly Color TextMuted = Color.FromHex("#8A90B0");
    public static readonly Color Outline = Color.FromHex("#1B1E33E6");
    public static readonly Color Shadow = Color.FromHex("#00000059");
    /// <summary>
    /// Dim and DimDeep share their first six digits and differ only in the last pair, so a new base
    /// tone has to be entered in both.
    /// </summary>
    public static readonly Color Dim = Color.FromHex("#0B0D1A80");
    public static readonly Color DimDeep = Color.FromHex("#0B0D1AB3");
    public static readonly Color Pill = Color.FromHex("#1B1E33A6");
    public static readonly Color PillBorder = Color.FromHex("#FFFFFF33");
    public static readonly Color Panel = Color.FromHex("#F6F3EA");
    public static readonly Color PanelBorder = Color.FromHex("#FFFFFF");
    public static readonly Color PanelHeader = Color.FromHex("#3B4272");
    public static readonly Color Tile = Color.FromHex("#FFFFFF");
    public static readonly Color TileBorder = Color.FromHex("#D9D3C3");

    public static readonly Color Gem = Color.FromHex("#3FE0C5");
    public static readonly Color Coin = Color.FromHex("#FFC83D");
    public static readonly Color Accent = Color.FromHex("#FFD54A");

    public static readonly Color Go = Color.FromHex("#4CC85A");
    public static readonly Color Blue = Color.FromHex("#4A8CF0");
    public static readonly Color Warn = Color.FromHex("#F05A4A");
    public static readonly Color Neutral = Color.FromHex("#7B83A8");
    public static readonly Color Round = Color.FromHex("#1B1E3399");

    /// <summary>
    /// HealthFull and HealthLow are the ends of a blend: the HUD mixes them by the share of health
    /// left, so changing either shifts each shade in between.
    /// </summary>
    public static readonly Color HealthFull = Color.FromHex("#4CD964");
    public static readonly Color HealthLow = Color.FromHex("#F0473A");
    /// <summary>What the health bar's fill flashes to when the base is hit.</summary>
    public static readonly Color HealthHit = Color.FromHex("#FFFFFF");
    public static readonly Color Track = Color.FromHex("#1B1E33B3");


    public static readonly Color SwitchOff = Color.FromHex("#B7BBCF");
    public static readonly Color Knob = Color.FromHex("#FFFFFF");

    /// <summary>
    /// Has the same digits as Accent but is a separate entry, so retinting Accent does not recolour
    /// it.
    /// </summary>
    public static readonly Color Win = Color.FromHex("#FFD54A");
    public static readonly Color Lose = Color.FromHex("#8A93B8");
}
