namespace VeiledTrump.Engine.UI;

/// <summary>Keys the game reacts to, independent of any window library.</summary>
public enum Key
{
    None,
    Escape, Enter, KeypadEnter, Space, Backspace, Tab, F11,
    Left, Right, Up, Down,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
}
