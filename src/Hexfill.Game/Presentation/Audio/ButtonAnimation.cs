using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Audio;

/// <summary>Placed next to a button: every click plays the "Press" animation (if there is one) and the button feedback.</summary>
public sealed class ButtonAnimation : MonoBehaviour
{
    public bool doAnimate = true;
    public Button? thisButton;

    protected override void Awake()
    {
        thisButton = GetComponent<Button>();
        if (GetComponent<Animator>() is null)
        {
            doAnimate = false;
        }
    }

    protected override void Start() => thisButton?.onClick += OnButtonClicked;

    protected override void OnDestroy() => thisButton?.onClick -= OnButtonClicked;

    private void OnButtonClicked()
    {
        if (doAnimate)
        {
            thisButton?.GetComponent<Animator>()?.SetTrigger("Press");
        }

        UIFeedback.Instance.PlayButtonPressEffect();
    }
}
