/*
 * Confirms a gems purchase with a message and an animation each time the screen is enabled. The
 * caller must set gemsAmount before activating it, because OnEnable formats the message right
 * away. Nothing here changes the balance; the screen only displays the amount and plays the
 * effect. Both buttons end in Close.
 */
using System.Globalization;
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Kit;

namespace Hexfill.Game.Screens;

/// <summary>The thanks after a gems purchase, with the bought gems flying to the balance.</summary>
public sealed class PurchaseSuccess : MonoBehaviour
{
    /// <summary>
    /// Filled by Build; OnEnable skips the message if it is null but still plays the animation.
    /// </summary>
    public Text? txtMessage;

    /// <summary>The gems of the purchase being confirmed.</summary>
    public int gemsAmount;

    /// <summary>
    /// Rebuilds the text on each showing, so it follows the current amount and language. With
    /// gemsAmount 500 the English text becomes "500 gems have been added to your balance."
    /// </summary>
    protected override void OnEnable()
    {
        if (txtMessage is not null)
        {
            // The language's text carries the amount as its first placeholder.
            txtMessage.text = string.Format(CultureInfo.InvariantCulture, Texts.Get("txtGemsAdded", "{0} gems have been added to your balance."),
                gemsAmount);
        }

        // Starts from the zero position, not from the picture of gems in the panel.
        UIController.Instance.PlayAddGemsAnimationAtPosition(Vector3.Zero, 0.2f);
    }

    public void OnOkButtonPressed() => Close();

    public void OnCloseButtonPressed() => Close();

    /// <summary>
    /// A press the gate refuses leaves the screen open and can simply be repeated.
    /// </summary>
    private void Close()
    {
        if (ButtonGate.Pass())
        {
            gameObject.Deactivate();
        }
    }

    public static GameObject Build(RectTransform canvas)
    {
        var go = UiKit.Screen(UIController.PurchaseSuccessScreenName, canvas, overlay: true);
        var success = go.AddComponent<PurchaseSuccess>();
        var panel = UiKit.Panel(go.transform, new Vector2(860f, 860f), Vector2.Zero).transform;
        UiKit.TagLabel("Title", panel, "txtPurchaseSuccess", "Thank you!", UiKit.TitleSize, UiPalette.Title, new Vector2(740f, 120f),
            new Vector2(0f, 300f));
        UiKit.Picture("Gems", panel, "icons/gems_large", new Vector2(260f, 260f), new Vector2(0f, 80f));
        // Left empty because the amount is not known when the screen is built.
        success.txtMessage = UiKit.Label("Message", panel, "", UiKit.BodySize, UiPalette.PanelText, new Vector2(740f, 110f), new Vector2(0f, -130f));
        success.txtMessage.bestFit = true;
        // The caption is set once here and also bound to its tag, while the message above has no
        // tag since it needs the amount filled in.
        UiKit.Localize(UiKit.TextButton("BtnOk", panel, Texts.Get("txtOk", "OK"), UiPalette.ButtonPrimary, new Vector2(480f, 150f),
            new Vector2(0f, -300f)), "txtOk").onClick += success.OnOkButtonPressed;
        UiKit.RoundButton("BtnClose", panel, "icons/close", new Vector2(375f, 375f), 110f, UiPalette.ButtonSecondary).onClick +=
            success.OnCloseButtonPressed;
        ScreenTransition.AddTo(go);
        return go;
    }
}
