/*
 * Feeds one-line scripts to InputScript.Parse and checks which key names it takes: accepted names
 * yield a single event with the matching Key, refused ones throw InputScriptException.
 */
using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

/// <summary>Function keys in input scripts (F3 toggles the frame figures), F12 staying the window layer's.</summary>
public class InputScriptKeyTests
{
    [Theory]
    [InlineData("F1", Key.F1)]
    [InlineData("F3", Key.F3)]
    [InlineData("F11", Key.F11)]
    [InlineData("F", Key.F)]
    public void Function_keys_are_named_by_their_number(string name, Key expected)
    {
        var e = Assert.Single(InputScript.Parse($"frame 2 key down {name}"));
        Assert.Equal(expected, e.Key);
    }

    /// <summary>
    /// Names match by exact text, not by number: F03 would parse to 3 and f3 differs just in case,
    /// yet both are refused.
    /// </summary>
    [Theory]
    [InlineData("F12")]
    [InlineData("F0")]
    [InlineData("F03")]
    [InlineData("f3")]
    public void Other_names_are_refused_with_the_list_of_names(string name)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse($"frame 2 key down {name}"));
        Assert.Contains("F1 to F11", e.Message);
    }
}
