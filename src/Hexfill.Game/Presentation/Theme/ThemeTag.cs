using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Theme;

/// <summary>
/// The pattern every tag component follows: find the driven component on its own object, repaint when
/// the theme is initialised or changed while enabled, and at once when enabled after a change.
/// </summary>
public abstract class ThemeTag<T> : MonoBehaviour, IThemeRepaint
    where T : Component
{
    protected T? target;

    // Made once: the theme's events hear of the tag from its first wake to its end, and it answers only
    // while enabled. Subscribing on every enable would make new delegate lists each time an element is
    // shown or hidden (a callout, a streak label) and cost every such frame its garbage.
    private Action<string>? onThemeEvent;

    protected override void Awake()
    {
        target = GetComponent<T>();
        onThemeEvent = OnThemeEvent;
        ThemeManager.OnThemeInitializedEvent += onThemeEvent;
        ThemeManager.OnThemeChangedEvent += onThemeEvent;
        if (ThemeManager.Instance.hasInitialised)
        {
            Repaint();
        }
    }

    protected override void OnEnable()
    {
        if (ThemeManager.Instance.hasInitialised)
        {
            Repaint();
        }
    }

    protected override void OnDestroy()
    {
        ThemeManager.OnThemeInitializedEvent -= onThemeEvent;
        ThemeManager.OnThemeChangedEvent -= onThemeEvent;
    }

    /// <summary>Sets the driven component from the current theme.</summary>
    public void Repaint()
    {
        // An element whose tag is not set yet keeps its authored look.
        if (target is { IsAlive: true } t && themeTag.Length > 0)
        {
            Paint(t);
        }
    }

    /// <summary>The colour or sprite tag the component paints with.</summary>
    public abstract string themeTag { get; set; }

    protected abstract void Paint(T driven);

    private void OnThemeEvent(string themeName)
    {
        if (isActiveAndEnabled)
        {
            Repaint();
        }
    }
}
