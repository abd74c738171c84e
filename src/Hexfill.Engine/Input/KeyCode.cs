namespace Hexfill.Engine;

/// <summary>The keys the game reacts to.</summary>
public enum KeyCode
{
    None = 0,
    Escape,
    Return,
    Space,
    Tab,
    UpArrow,
    DownArrow,
    LeftArrow,
    RightArrow,
    W,
    A,
    S,
    D,
    R,
    P,
    Alpha1,
    Alpha2,
    Alpha3,
    F11,
    LeftShift,
    LeftAlt,
    RightShift,
    RightAlt,

    /// <summary>The Android back key's stand-in: Escape or the mouse's back button.</summary>
    Back,
}
