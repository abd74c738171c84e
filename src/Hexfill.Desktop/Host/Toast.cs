using System.Numerics;
using Hexfill.Engine;

namespace Hexfill.Desktop.Host;

/// <summary>
/// The desktop's toast: a short message in a dark rounded strip near the bottom of the interface,
/// above everything, that fades in, stays a moment and fades out. A new message replaces the old one.
/// </summary>
public sealed class Toast : MonoBehaviour
{
    private const float FadeIn = 0.15f;
    private const float ShortHold = 2.2f;
    private const float FadeOut = 0.35f;

    private CanvasGroup? group;
    private Engine.Text? label;
    private float age;
    private float hold = ShortHold;

    /// <param name="holdSeconds">How long the message stays before it fades; a short moment when not given.</param>
    public static void Show(World world, string message, float holdSeconds = ShortHold)
    {
        var existing = world.Find("Toast")?.GetComponent<Toast>();
        var toast = existing ?? Build(world);
        toast.label!.text = message;
        toast.age = 0f;
        toast.hold = holdSeconds;
    }

    private static Toast Build(World world)
    {
        var root = new GameObject("Toast", world);
        root.AddComponent<Canvas>().sortingOrder = short.MaxValue;
        root.AddComponent<CanvasScaler>().matchWidthOrHeight = 0.5f;
        var group = root.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.interactable = false;
        group.alpha = 0f;

        var panel = new GameObject("Panel", world, root.transform);
        var pt = panel.transform;
        pt.anchorMin = new Vector2(0.5f, 0f);
        pt.anchorMax = new Vector2(0.5f, 0f);
        pt.anchoredPosition = new Vector2(0f, 260f);
        pt.sizeDelta = new Vector2(860f, 130f);
        var image = panel.AddComponent<Image>();
        image.sprite = world.services.sprites.Get("panel");
        image.type = ImageType.Sliced;
        image.color = new Color(0.05f, 0.07f, 0.14f, 0.92f);
        image.raycastTarget = false;

        var text = new GameObject("Text", world, pt);
        text.transform.StretchToParent();
        text.transform.sizeDelta = new Vector2(-60f, -20f);
        var label = text.AddComponent<Engine.Text>();
        label.fontSize = 40f;
        label.bestFit = true;
        label.resizeTextMinSize = 24;
        label.resizeTextMaxSize = 40;
        label.color = Color.white;

        var toast = root.AddComponent<Toast>();
        toast.group = group;
        toast.label = label;
        return toast;
    }

    protected override void Update()
    {
        age += world.unscaledDeltaTime;
        if (group is null)
        {
            return;
        }

        if (age >= FadeIn + hold + FadeOut)
        {
            Destroy(gameObject);
            return;
        }

        group.alpha = age < FadeIn ? age / FadeIn : age < FadeIn + hold ? 1f : 1f - ((age - FadeIn - hold) / FadeOut);
    }
}
