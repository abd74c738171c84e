namespace Hexfill.Engine;

/// <summary>Keys of the current frame and the pointer position.</summary>
public static class Input
{
    private static EventSystem E => World.Current.eventSystem;

    public static bool GetKeyDown(KeyCode key) => E.keys.GetKeyDown(key);

    public static bool GetKey(KeyCode key) => E.keys.GetKey(key);

    /// <summary>The pointer's last position in fitted-area pixels (origin lower-left).</summary>
    public static System.Numerics.Vector2 mousePosition => E.pointerPosition;
}
