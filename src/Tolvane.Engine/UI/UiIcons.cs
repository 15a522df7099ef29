/*
 * Gives the interface's icon names as compile-time strings, so code that sets an image's icon
 * refers to a checked identifier and a misspelt one fails to build, where a misspelt literal would
 * only show the plain shape.
 */
namespace Tolvane.Engine;

/// <summary>The icons the drawer knows, by the name an image's <see cref="UiImage.icon"/> takes.</summary>
public static class UiIcons
{
    /// <summary>
    /// The compiler copies a const's text into the code that uses it, so after changing a value,
    /// rebuild the assemblies that refer to it.
    /// </summary>
    public const string ArrowUp = "arrow-up";
    public const string ArrowDown = "arrow-down";
    public const string ArrowLeft = "arrow-left";
    public const string ArrowRight = "arrow-right";
    public const string Pause = "pause";
    public const string Play = "play";
    public const string Close = "close";
    public const string Check = "check";
    public const string Plus = "plus";
    public const string Gem = "gem";
    public const string Coin = "coin";
    public const string Hand = "hand";
    public const string Gear = "gear";
    public const string Music = "music";
    public const string Sound = "sound";
    public const string Vibrate = "vibrate";
    public const string Info = "info";
    public const string Home = "home";
    public const string Power = "power";
    public const string Heart = "heart";
    public const string Bolt = "bolt";
    public const string Crate = "crate";
    public const string Drill = "drill";
    public const string Cannon = "cannon";
    public const string Stopwatch = "stopwatch";
    public const string Star = "star";
    /// <summary>
    /// A name added here must also be entered in All by hand, because that array is written out
    /// item by item.
    /// </summary>
    public const string Retry = "retry";

    /// <summary>Every name above.</summary>
    public static readonly string[] All =
    {
        ArrowUp, ArrowDown, ArrowLeft, ArrowRight, Pause, Play, Close, Check, Plus, Gem, Coin, Hand, Gear, Music,
        Sound, Vibrate, Info, Home, Power, Heart, Bolt, Crate, Drill, Cannon, Stopwatch, Star, Retry,
    };
}
