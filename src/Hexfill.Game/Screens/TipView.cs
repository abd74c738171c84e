/*
 * Places a text bubble on a full-screen layer and can take it away after a delay. Build creates
 * the layer and hands its bubble and label to the component. Both ShowTipAtPosition overloads only
 * place and fill the bubble, so the object must be activated separately, while HideTip deactivates
 * it.
 */
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Kit;

namespace Hexfill.Game.Screens;

/// <summary>A floating tip bubble placed by anchor and offset; it can hide itself after a while.</summary>
public sealed class TipView : MonoBehaviour
{
    public const string ObjectName = "TipView";

    public RectTransform? tipContent;
    public Text? txtTip;

    public void ShowTipAtPosition(Vector2 tipPosition, Vector2 anchor, string tipText)
    {
        // Drops the timer of an earlier tip, which would otherwise hide this one too soon.
        CancelInvoke(HideTip);
        if (tipContent is not null)
        {
            tipContent.anchorMin = anchor;
            tipContent.anchorMax = anchor;
            // The pivot follows the anchor, so anchor (0.5, 1) with position (0, -50) puts the
            // bubble's top edge 50 below the layer's top centre.
            tipContent.pivot = anchor;
            tipContent.anchoredPosition = tipPosition;
        }

        if (txtTip is not null)
        {
            txtTip.text = tipText;
        }
    }

    public void ShowTipAtPosition(Vector2 tipPosition, Vector2 anchor, string tipText, float duration)
    {
        ShowTipAtPosition(tipPosition, anchor, tipText);
        // Must come after the call above, which cancels any pending HideTip.
        Invoke(HideTip, duration);
    }

    public void HideTip()
    {
        CancelInvoke(HideTip);
        gameObject.Deactivate();
    }

    /// <summary>Builds the tip layer: a click-through full-screen object holding the bubble.</summary>
    public static GameObject Build(RectTransform canvas)
    {
        var go = UiKit.Screen(ObjectName, canvas, overlay: false);
        var view = go.AddComponent<TipView>();
        var bubble = UiKit.Node("TipContent", go.transform, new Vector2(860, 190), Vector2.Zero);
        UiKit.Themed(UiKit.AddImage(bubble, "ui/panel", UiPalette.PanelHeader, sliced: true), "PanelHeader");
        UiKit.Picture("Icon", bubble.transform, "icons/info", new Vector2(84, 84), new Vector2(-360, 0), UiPalette.Accent);
        view.tipContent = bubble.transform;
        view.txtTip = UiKit.Label("TxtTip", bubble.transform, "", UiKit.BodySize, UiPalette.BodyText, new Vector2(680, 160), new Vector2(50, 0));
        view.txtTip.bestFit = true;
        ScreenTransition.AddTo(go);
        return go;
    }
}
