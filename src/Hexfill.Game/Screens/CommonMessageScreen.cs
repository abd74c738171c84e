/*
 * Shows one reusable dialog whose content is replaced for each message. Build creates the panel
 * once, hidden, and connects its buttons; CommonDialogueInfo.Show later activates it and calls
 * SetDialogueInfo to fill in texts, actions and the visible buttons. A press on an answer button
 * goes through Run, which asks ButtonGate first and then invokes the stored action. The actions
 * live in fields of this component and outlast the dialog that set them.
 */
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Kit;

namespace Hexfill.Game.Screens;

/// <summary>
/// The one generic dialog: a title, a message, and either a single confirm button (Info) or a
/// positive and a negative button (Confirmation). The buttons run the dialog's actions; the actions,
/// not the buttons, close it.
/// </summary>
public sealed class CommonMessageScreen : MonoBehaviour
{
    public const string ScreenName = "CommonMessageScreen";

    public Text? txtTitle;
    public Text? txtDescription;
    public Button? btnConfirm;
    public Button? btnPositive;
    public Button? btnNegative;
    public Text? btnConfirmText;
    public Text? btnPositiveText;
    public Text? btnNegativeText;
    /// <summary>
    /// These hold the actions for the dialog now shown; they are read at the moment of the press,
    /// so replacing one needs no new click handler.
    /// </summary>
    public Action? OnPositiveButtonPressedAction;
    public Action? OnNegativeButtonPressedAction;
    public Action? OnConfirmButtonPressedAction;

    public void SetDialogueInfo(CommonDialogueInfo info)
    {
        // Title and message are overwritten even when null, unlike the actions and captions below,
        // so no text of an earlier dialog stays behind.
        SetText(txtTitle, info.title);
        SetText(txtDescription, info.message);

        // A dialog without an action of its own keeps the previous dialog's action and caption.
        if (info.onPositiveButtonPressedAction is not null)
        {
            OnPositiveButtonPressedAction = info.onPositiveButtonPressedAction;
            SetText(btnPositiveText, info.txtPositiveButtonText);
        }

        if (info.onNegativeButtonPressedAction is not null)
        {
            OnNegativeButtonPressedAction = info.onNegativeButtonPressedAction;
            SetText(btnNegativeText, info.txtNegativeButtonText);
        }

        if (info.onConfirmButtonPressedAction is not null)
        {
            OnConfirmButtonPressedAction = info.onConfirmButtonPressedAction;
            SetText(btnConfirmText, info.txtConfirmButtonText);
        }

        // The two button sets exclude each other. For an Info dialog a positive action is still
        // stored, but its button stays hidden.
        var confirmation = info.messageType == CommonDialogueMessageType.Confirmation;
        btnNegative?.gameObject.SetActive(confirmation);
        btnPositive?.gameObject.SetActive(confirmation);
        btnConfirm?.gameObject.SetActive(!confirmation);
    }

    public void OnConfirmButtonPressed() => Run(OnConfirmButtonPressedAction);

    public void OnPositiveButtonPressed() => Run(OnPositiveButtonPressedAction);

    public void OnNegativeButtonPressed() => Run(OnNegativeButtonPressedAction);

    /// <summary>
    /// Closes the dialog without running any of the stored actions, so a caller is not told that it
    /// was dismissed this way.
    /// </summary>
    public void OnCloseButtonPressed() => gameObject.DeactivateThroughGate();

    /// <summary>
    /// Shared path of the three answer buttons: a press the gate refuses does nothing, and a press
    /// with no stored action gives only the button feedback. The dialog stays open unless the
    /// action closes it.
    /// </summary>
    private static void Run(Action? action)
    {
        if (ButtonGate.Pass())
        {
            action?.Invoke();
        }
    }

    /// <summary>
    /// Accepts a missing label, and turns null text into an empty string.
    /// </summary>
    private static void SetText(Text? label, string? text)
    {
        if (label is not null)
        {
            label.text = text ?? "";
        }
    }

    /// <summary>Builds the dialog, hidden, under the canvas.</summary>
    public static GameObject Build(RectTransform canvas)
    {
        var go = UiKit.Screen(ScreenName, canvas, overlay: true);
        var panel = UiKit.Panel(go.transform, new Vector2(900, 640), new Vector2(0, 40)).transform;
        var screen = go.AddComponent<CommonMessageScreen>();

        screen.txtTitle = UiKit.Label("Title", panel, "", UiKit.HeadingSize, UiPalette.Title, new Vector2(680, 110), new Vector2(0, 225));
        screen.txtTitle.bestFit = true;
        screen.txtDescription = UiKit.Label("Description", panel, "", UiKit.BodySize, UiPalette.PanelText, new Vector2(760, 220),
            new Vector2(0, 50));

        var size = new Vector2(340, 140);
        screen.btnNegative = UiKit.TextButton("BtnNegative", panel, Texts.Get("txtNo"), UiPalette.ButtonSecondary, size, new Vector2(-190, -200));
        screen.btnPositive = UiKit.TextButton("BtnPositive", panel, Texts.Get("txtYes"), UiPalette.ButtonPrimary, size, new Vector2(190, -200));
        // Confirm shares the row with the other two and overlaps both: it spans x -210 to 210,
        // while Negative ends at -20 and Positive begins at 20. They must therefore not be visible
        // together.
        screen.btnConfirm = UiKit.TextButton("BtnConfirm", panel, Texts.Get("txtOk"), UiPalette.ButtonPrimary, new Vector2(420, 140),
            new Vector2(0, -200));
        // The caption labels are found by the child name "Text"; if TextButton named that child
        // differently, these lines would fail while the dialog is being built.
        screen.btnNegativeText = screen.btnNegative.transform.Find("Text")!.gameObject.GetComponent<Text>();
        screen.btnPositiveText = screen.btnPositive.transform.Find("Text")!.gameObject.GetComponent<Text>();
        screen.btnConfirmText = screen.btnConfirm.transform.Find("Text")!.gameObject.GetComponent<Text>();
        screen.btnNegative.onClick += screen.OnNegativeButtonPressed;
        screen.btnPositive.onClick += screen.OnPositiveButtonPressed;
        screen.btnConfirm.onClick += screen.OnConfirmButtonPressed;

        var close = UiKit.RoundButton("BtnClose", panel, "icons/close", new Vector2(400, 270), 110f, UiPalette.ButtonSecondary);
        close.onClick += screen.OnCloseButtonPressed;

        ScreenTransition.AddTo(go);
        go.SetActive(false);
        return go;
    }
}
