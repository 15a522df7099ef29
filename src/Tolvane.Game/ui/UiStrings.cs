/*
 * Holds the wording of screens, hints and buttons as constants, so a view picks a text by name and
 * a change of words stays out of its logic. Several entries are fragments rather than whole texts:
 * those ending in a space expect a number right after them, which callers join on through
 * UiNumbers.Text. Being const, the values are compiled into the code that uses them, so another
 * assembly that refers to them must be rebuilt to see a change.
 */
namespace Tolvane;

/// <summary>The texts the screens write, in one place.</summary>
public static class UiStrings
{
    /// <summary>
    /// The trailing space is part of the text, since UiNumbers.Text adds none: with 3 it gives
    /// "LEVEL 3".
    /// </summary>
    public const string Level = "LEVEL ";
    /// <summary>
    /// The leading line break puts the wave on its own line under the text before it.
    /// </summary>
    public const string WaveLine = "\nWAVE ";
    /// <summary>
    /// Goes between two numbers: UiNumbers.Text("", 2, LoadSeparator, 5) gives "2/5".
    /// </summary>
    public const string LoadSeparator = "/";
    public const string CapacityFull = "CAPACITY IS FULL GO BACK TO BASE";
    public const string DiggingHint = "RAM THE BLOCKS AND PICK UP THE GEMS";
    public const string ControlsHint = "HOLD AND DRAG TO WALK";
    public const string ControlsKeysHint = "OR USE THE ARROW KEYS";
    public const string AimHint = "DRAG TO AIM";
    /// <summary>
    /// An alias, so rewording ControlsKeysHint changes the aiming hint too.
    /// </summary>
    public const string AimKeysHint = ControlsKeysHint;
    /// <summary>Between two waves, before the wave's number.</summary>
    public const string NextWaveHint = "STEP OFF AND ON FOR WAVE ";
    /// <summary>After a loss the character still stands on the battle pad, which takes it again once left.</summary>
    public const string RetryHint = "STEP OFF AND ON TO TRY AGAIN";
    /// <summary>On the battle pad of a new game, before the upgrade panel has been seen (the cannon waits for it).</summary>
    public const string BattleLockedHint = "OPEN THE UPGRADES FIRST";
    /// <summary>
    /// Display words, separate from the tags in Tags: this one reads "DIG" while Tags.DigZone is
    /// "DigZone", so rewording it leaves tag comparisons alone.
    /// </summary>
    public const string DigZone = "DIG";
    public const string UpgradeZone = "UPGRADE";
    public const string BattleZone = "BATTLE";
    public const string WaveCleared = "WAVE CLEARED!";
    public const string Title = "TOLVANE";
    public const string Tagline = "DIG DEEP. DEFEND THE BASE.";
    public const string Play = "PLAY";
    public const string Settings = "SETTINGS";
    public const string Music = "MUSIC";
    public const string Sound = "SOUND";
    public const string Vibration = "VIBRATION";
    /// <summary>
    /// SettingSwitch.Show writes this or Off beside the knob each time it sets the state.
    /// </summary>
    public const string On = "ON";
    public const string Off = "OFF";
    public const string Info = "INFO";
    public const string Back = "BACK";
    public const string HowToPlay = "HOW TO PLAY";
    public const string Paused = "PAUSED";
    public const string Resume = "RESUME";
    public const string ExitLevel = "EXIT LEVEL";
    public const string Quit = "QUIT";
    public const string Upgrades = "UPGRADES";
    public const string Digger = "DIGGER";
    public const string BaseAndCannon = "BASE";
    public const string TapOutside = "TAP OUTSIDE TO CLOSE";
    public const string Won = "LEVEL COMPLETE!";
    public const string Lost = "BASE DESTROYED";
    /// <summary>
    /// Written on the finish screen's play button after a win, and Retry after a loss; a draw
    /// leaves the button's word as it was.
    /// </summary>
    public const string NextLevel = "NEXT LEVEL";
    public const string Retry = "RETRY";
    public const string PressEnter = "OR PRESS ENTER";
    public const string Loading = "LOADING";
    public const string Version = "VERSION ";

    /// <summary>
    /// These six follow the order of the purchases in IUpgradePurchases. The words don't say what
    /// they improve, so the layout has to show whether digger, base or cannon is meant.
    /// </summary>
    public const string DiggerSpeed = "SPEED";
    public const string DiggerCapacity = "CAPACITY";
    public const string DiggerPower = "POWER";
    public const string BaseHP = "HEALTH";
    public const string CannonDamage = "DAMAGE";
    public const string CannonFireRate = "FIRE RATE";

    /// <summary>The controls, as the information panel lists them.</summary>
    public const string Controls =
        "Stand on a pad until it fills: the right one takes you into the digger, the middle one opens the upgrades, the left one mans the cannon.\n" +
        "Mouse: hold the button in the lower half and drag to walk and drive; drag sideways to aim the cannon; click buttons and tiles, click outside the upgrades to close them.\n" +
        "Keyboard: arrow keys walk, drive and aim; arrows or Tab move the ring between buttons, Enter or Space presses; Escape pauses and resumes.\n" +
        "Gamepad: left stick or d-pad walks, drives and aims, the right stick aims too; d-pad moves the ring, A presses, B goes back, Start pauses.\n" +
        "The cannon fires by itself.";
}
