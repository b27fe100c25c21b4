/*
 * Pairs the window library's keys with the engine's own in one table, built once at type
 * initialisation; ToGame searches that table, while Repeats judges engine keys without it.
 */
using Raylib_cs;
using VeiledTrump.Engine.UI;

namespace VeiledTrump.Engine.Raylib.Input;

/// <summary>Which window key is which game key.</summary>
internal static class KeyMap
{
    public static readonly (KeyboardKey Window, Key Game)[] Table = Build();

    private static (KeyboardKey, Key)[] Build()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape),
            (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.KpEnter, Key.KeypadEnter),
            (KeyboardKey.Space, Key.Space),
            (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.F11, Key.F11),
            (KeyboardKey.Left, Key.Left),
            (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Up, Key.Up),
            (KeyboardKey.Down, Key.Down),
        };
        // Adding i needs both enums to number their digits in the same unbroken order: i = 3 pairs
        // Zero + 3 with D0 + 3.
        for (int i = 0; i <= 9; i++) list.Add((KeyboardKey.Zero + i, Key.D0 + i));
        // Letters need the same matching order, with i = 25 the last pair.
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        return list.ToArray();
    }

    /// <summary>
    /// Scans the pairs in order, so a key missing from the table gives Key.None.
    /// </summary>
    public static Key ToGame(KeyboardKey k)
    {
        foreach (var (w, g) in Table)
            if (w == k) return g;
        return Key.None;
    }

    /// <summary>Keys that repeat while held, so holding them keeps acting.</summary>
    public static bool Repeats(Key k) => k is Key.Backspace or Key.Left or Key.Right or Key.Up or Key.Down;
}
