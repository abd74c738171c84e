using System.Numerics;
using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Kit;

/// <summary>
/// The opening and closing animation of a screen: the whole screen fades, and its panel (a child named
/// "Panel", when there is one) grows into place or shrinks away. Plays "Open" every time it is shown.
/// </summary>
public sealed class ScreenTransition : MonoBehaviour
{
    public const float OpenSeconds = 0.25f;
    public const float CloseSeconds = 0.22f;

    private Animator? animator;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void OnEnable() => animator?.Play("Open");

    /// <summary>Adds the group, the animation controller and this component to a screen object.</summary>
    public static void AddTo(GameObject screen)
    {
        var group = screen.GetComponent<CanvasGroup>() ?? screen.AddComponent<CanvasGroup>();
        group.alpha = 1f;
        var panel = screen.transform.Find("Panel") ?? screen.transform.FindDeep("Panel");
        var animator = screen.AddComponent<Animator>();
        animator.controller = new AnimatorController()
            .AddState(new AnimatorState("Idle", 0f, (go, _) => Pose(go, panel, 1f, 1f)))
            .AddState(new AnimatorState("Open", OpenSeconds, (go, t) =>
            {
                var e = EaseOutBack(t);
                Pose(go, panel, EaseOut(t), 0.88f + (0.12f * e));
            }, next: "Idle"))
            .AddState(new AnimatorState("Close", CloseSeconds, (go, t) => Pose(go, panel, 1f - EaseOut(t), 1f - (0.08f * t))));
        animator.controller.defaultState = "Idle";
        screen.AddComponent<ScreenTransition>();
    }

    private static void Pose(GameObject go, RectTransform? panel, float alpha, float scale)
    {
        if (go.GetComponent<CanvasGroup>() is { } g)
        {
            g.alpha = alpha;
        }

        if (panel is not null)
        {
            panel.localScale = new Vector3(scale, scale, 1f);
        }
    }

    private static float EaseOut(float t) => 1f - ((1f - t) * (1f - t) * (1f - t));

    // A little overshoot makes a panel pop rather than slide.
    private static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f;
        const float c3 = c1 + 1f;
        var u = t - 1f;
        return 1f + (c3 * u * u * u) + (c1 * u * u);
    }
}
