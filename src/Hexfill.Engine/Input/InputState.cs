namespace Hexfill.Engine;

/// <summary>Keys pressed this frame and keys held, fed by the host before the frame runs.</summary>
public sealed class InputState
{
    private readonly bool[] down = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly bool[] held = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly bool[] pendingDown = new bool[Enum.GetValues<KeyCode>().Length];
    private readonly bool[] pendingHeld = new bool[Enum.GetValues<KeyCode>().Length];

    /// <summary>Records a key press for the next frame.</summary>
    public void PressKey(KeyCode key)
    {
        pendingDown[(int)key] = true;

        // Back is a press without a hold: its sources (Escape, the mouse's back button) may never release it.
        pendingHeld[(int)key] = key != KeyCode.Back;
        if (key == KeyCode.Escape)
        {
            pendingDown[(int)KeyCode.Back] = true;
        }
    }

    public void ReleaseKey(KeyCode key) => pendingHeld[(int)key] = false;

    /// <summary>Whether the host holds the key down right now, before the next frame has seen it (for chords such as Alt+Enter).</summary>
    public bool IsHeld(KeyCode key) => pendingHeld[(int)key];

    internal void BeginFrame()
    {
        Array.Copy(pendingDown, down, down.Length);
        Array.Copy(pendingHeld, held, held.Length);
        Array.Clear(pendingDown);
        anyKeyDown = Array.IndexOf(down, true) >= 0;
    }

    /// <summary>Whether any key went down this frame, so idle frames can skip looking at each one.</summary>
    public bool anyKeyDown { get; private set; }

    public bool GetKeyDown(KeyCode key) => down[(int)key];

    public bool GetKey(KeyCode key) => held[(int)key] || down[(int)key];
}
