namespace Inkshield.Engine.Input;

/// <summary>Keyboard keys the game can read, by their place on a US layout.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    Backspace,
    Tab,
    Left,
    Right,
    Up,
    Down,
    LeftShift,
    LeftControl,
    LeftAlt,
    RightAlt,
    F1,
    F11,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Delete,
    F5,
    RightShift,
    RightControl,
    Minus,
    Equal,
}
