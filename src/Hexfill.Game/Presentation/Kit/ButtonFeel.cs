/*
 * Eases the node's scale each frame toward a target chosen from the button's state, and swaps the
 * image's sprite while pressed. Without a Button on the same node it does nothing per frame.
 */
using System.Numerics;
using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Kit;

/// <summary>
/// Makes a button feel physical: it grows a little under the pointer, sinks while pressed and shows
/// its pressed sprite while held.
/// </summary>
public sealed class ButtonFeel : MonoBehaviour
{
    private const float HoverScale = 1.04f;
    private const float PressedScale = 0.94f;
    private const float Speed = 18f;

    private Button? button;
    private Image? image;
    private float scale = 1f;

    public Sprite? normalSprite;
    public Sprite? pressedSprite;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        image = GetComponent<Image>();
    }

    /// <summary>
    /// Drops any half-finished press or hover at once, so the node is at rest size when next
    /// enabled.
    /// </summary>
    protected override void OnDisable()
    {
        scale = 1f;
        transform.localScale = Vector3.One;
        if (image is not null && normalSprite is not null)
        {
            image.sprite = normalSprite;
        }
    }

    protected override void Update()
    {
        if (button is null)
        {
            return;
        }

        var interactable = button.IsInteractable();
        var pressed = interactable && button.isPressed;
        // Pressed wins over hovered; a button that is not interactable eases back to 1.
        var target = pressed ? PressedScale : interactable && button.isHovered ? HoverScale : 1f;
        if (MathF.Abs(scale - target) > 0.0005f)
        {
            // Covers a share of the remaining gap: at 1/60 s that is 0.3, so 1 goes to 0.982 on
            // the way to 0.94. The cap stops frames longer than 1/18 s from overshooting.
            scale += (target - scale) * MathF.Min(1f, Speed * Time.unscaledDeltaTime);
            transform.localScale = new Vector3(scale, scale, 1f);
        }

        // Needs both sprites, so a pressed look can be undone.
        if (image is not null && pressedSprite is not null && normalSprite is not null)
        {
            image.sprite = pressed ? pressedSprite : normalSprite;
        }
    }
}
