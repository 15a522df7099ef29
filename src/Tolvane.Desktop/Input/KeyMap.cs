/*
 * Builds one table of key pairs, which RaylibInput polls for held keys, and inverts it once so
 * that codes from raylib's key queue can be looked up.
 */
using Raylib_cs;
using Tolvane.Engine;

namespace Tolvane.Desktop;

/// <summary>The engine's keys and the keyboard's. F12 is left out (it was the window layer's screenshot key).</summary>
public static class KeyMap
{
    public static readonly (Key key, KeyboardKey raylib)[] Pairs = Build();
    /// <summary>
    /// Must stay below Pairs, as static initialisers run in textual order. A raylib key listed
    /// twice would throw here.
    /// </summary>
    static readonly Dictionary<int, Key> FromRaylibCode = Pairs.ToDictionary(p => (int)p.raylib, p => p.key);

    public static bool TryFromRaylib(int keyCode, out Key key)
    {
        // A second Enter pair in Pairs would overwrite the first one's held state in
        // RaylibInput.Sample, so keypad Enter is matched apart.
        if (keyCode == (int)KeyboardKey.KpEnter) { key = Key.Enter; return true; }
        return FromRaylibCode.TryGetValue(keyCode, out key);
    }

    static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // These three loops need consecutive values in both enums.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        // The last i is 10, which gives F11.
        for (int i = 0; i < 11; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        return list.ToArray();
    }
}
