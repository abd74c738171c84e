using Hexfill.Engine;
using Hexfill.Game.App;

namespace Hexfill.Game.Presentation.Kit;

/// <summary>
/// The touch gate every button handler passes first: a press closes it for a moment, so double taps
/// and taps during transitions are ignored. Closed, the interface's input dispatch is switched off.
/// </summary>
public sealed class InputManager : Singleton<InputManager>
{
    private bool touchAvailable = true;

    /// <summary>Class-wide view of the gate; the state itself lives with the scene's one manager.</summary>
    public static bool isTouchAvailable
    {
        get => Instance.touchAvailable;
        set => Instance.SetTouch(value);
    }

    public EventSystem? eventSystem;

    // Found only through Instance: no registration of its own.
    protected override void Awake()
    {
        eventSystem ??= world.eventSystem;
    }

    public bool canInput(float delay = ButtonGate.Seconds, bool disableOnAvailable = true)
    {
        var available = touchAvailable;
        if (available && disableOnAvailable)
        {
            DisableTouchForDelay(delay);
        }

        return available;
    }

    public void DisableTouch() => SetTouch(false);

    public void DisableTouchForDelay(float delay)
    {
        SetTouch(false);
        CancelInvoke(EnableTouch);
        Invoke(EnableTouch, delay);
    }

    public void EnableTouch() => SetTouch(true);

    /// <summary>Opens the gate after <paramref name="delay"/> seconds of game time.</summary>
    public void EnableTouchAfterDelay(float delay) => Invoke(EnableTouch, delay);

    private void SetTouch(bool available)
    {
        touchAvailable = available;
        if (eventSystem is not null)
        {
            eventSystem.enabled = available;
        }
    }
}
