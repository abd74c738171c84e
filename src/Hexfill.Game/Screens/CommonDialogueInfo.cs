/*
 * Collects the texts, type and button actions of one dialog and hands them to the shared message
 * screen. A caller creates an object, chains the setters, which return the same object, and
 * finishes with Show. Show activates the screen and passes this object to
 * CommonMessageScreen.SetDialogueInfo, which copies the values across.
 */
using Hexfill.Game.Presentation.Kit;

namespace Hexfill.Game.Screens;

/// <summary>A message or confirmation for the one common dialog, built by chained setters.</summary>
public sealed class CommonDialogueInfo
{
    public CommonDialogueMessageType messageType = CommonDialogueMessageType.Info;
    public string? title;
    public string? message;
    /// <summary>
    /// The default captions are looked up when the object is created, in the language Texts returns
    /// at that moment.
    /// </summary>
    public string txtConfirmButtonText = Texts.Get("txtOk");
    public string txtPositiveButtonText = Texts.Get("txtYes");
    public string txtNegativeButtonText = Texts.Get("txtNo");
    /// <summary>
    /// An action also decides whether its caption is used: the screen takes a button's caption only
    /// together with a non-null action for that button.
    /// </summary>
    public Action? onPositiveButtonPressedAction;
    public Action? onNegativeButtonPressedAction;
    public Action? onConfirmButtonPressedAction;

    public CommonDialogueInfo SetTitle(string text)
    {
        title = text;
        return this;
    }

    public CommonDialogueInfo SetMessage(string text)
    {
        message = text;
        return this;
    }

    public CommonDialogueInfo SetMessageType(CommonDialogueMessageType type)
    {
        // The type alone picks the visible buttons; setting a positive or negative action does not
        // turn an Info dialog into a confirmation.
        messageType = type;
        return this;
    }

    public CommonDialogueInfo SetConfirmButtonText(string text)
    {
        txtConfirmButtonText = text;
        return this;
    }

    public CommonDialogueInfo SetPositiveButtomText(string text)
    {
        txtPositiveButtonText = text;
        return this;
    }

    public CommonDialogueInfo SetNegativeButtonText(string text)
    {
        txtNegativeButtonText = text;
        return this;
    }

    public CommonDialogueInfo SetOnConfirmButtonClickListener(Action action)
    {
        onConfirmButtonPressedAction = action;
        return this;
    }

    public CommonDialogueInfo SetOnPositiveButtonClickListener(Action action)
    {
        onPositiveButtonPressedAction = action;
        return this;
    }

    public CommonDialogueInfo SetOnNegativeButtonClickListener(Action action)
    {
        onNegativeButtonPressedAction = action;
        return this;
    }

    public string? GetTitle() => title;

    public string? GetMessage() => message;

    public CommonDialogueMessageType GetMessageType() => messageType;

    public string GetConfirmButtonText() => txtConfirmButtonText;

    public string GetPositiveButtonText() => txtPositiveButtonText;

    public string GetNegativeButtonText() => txtNegativeButtonText;

    public Action? GetOnConfirmButtonClickListener() => onConfirmButtonPressedAction;

    public Action? GetOnPositiveButtonClickListener() => onPositiveButtonPressedAction;

    public Action? GetOnNegativeButtonClickListener() => onNegativeButtonPressedAction;

    /// <summary>Shows the common dialog with this content.</summary>
    public void Show()
    {
        var screen = UIController.Instance.commonMessageScreen;
        if (screen is null)
        {
            // Without a common message screen the request is dropped silently, and none of the
            // actions run.
            return;
        }

        screen.Activate(true);
        // Texts and actions are copied here, so setters called after Show do not change the open
        // dialog.
        screen.GetComponent<CommonMessageScreen>()?.SetDialogueInfo(this);
    }
}
