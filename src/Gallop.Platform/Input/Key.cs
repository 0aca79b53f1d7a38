namespace Gallop.Platform;

/// <summary>Keyboard keys the game reads (through the input facade) or the window host uses.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftAlt, LeftControl,
    Left, Right, Up, Down,
    F11, F12,
    Count,
}
