/*
 * Builds the mode dialog and turns a press on one of its four mode buttons into a running round.
 * Build lays out the panel and has Mode make each button, wired to the handler that names its
 * GameMode. The handlers all end in StartMode, which asks ButtonGate, hides the dialog and hands
 * the mode to UIController. Closing asks the same gate but starts nothing.
 */
using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Board;
using Hexfill.Game.Presentation.Kit;

namespace Hexfill.Game.Screens;

/// <summary>The mode-selection dialog opened by Play.</summary>
public sealed class SelectMode : MonoBehaviour
{
    public void OnClassicModeButtonPressed() => StartMode(GameMode.Classic);

    public void OnTimeModeButtonPressed() => StartMode(GameMode.Timed);

    public void OnBlastModeButtonPressed() => StartMode(GameMode.Blast);

    public void OnAdvanceModeButtonPressed() => StartMode(GameMode.Advance);

    public void OnCloseButtonPressed()
    {
        if (!ButtonGate.Pass())
        {
            return;
        }

        gameObject.Deactivate();
    }

    /// <summary>
    /// The shared end of the four mode handlers. They leave the gate to this method, so it is asked
    /// once per press; a refused press leaves the dialog open and loads nothing.
    /// </summary>
    private void StartMode(GameMode mode)
    {
        if (!ButtonGate.Pass())
        {
            return;
        }

        // The choice is made: the dialog closes rather than wait, live, under the round.
        gameObject.DeactivateNow();
        UIController.Instance.LoadGamePlay(mode);
    }

    public static GameObject Build(RectTransform canvas)
    {
        var go = UiKit.Screen(UIController.SelectModeName, canvas, overlay: true);
        var panel = UiKit.Panel(go.transform, new Vector2(900, 1180), new Vector2(0, 0)).transform;
        var select = go.AddComponent<SelectMode>();
        UiKit.TagLabel("Title", panel, "txtSelectMode", "Choose a mode", UiKit.HeadingSize, UiPalette.Title, new Vector2(680, 110),
            new Vector2(0, 470));

        // The four buttons share this size and sit 220 apart (250, 30, -190, -410), so a height of
        // 180 leaves a gap of 40. Another mode needs room below -500, where the last button ends,
        // and the panel's lower edge is at -590.
        var size = new Vector2(720, 180);
        Mode(panel, "BtnClassic", "icons/mode_classic", "txtClassic", "Classic", "txtClassicDesc", "Fill lines to clear them. Take your time.",
            UiPalette.ButtonPrimary, size, 250, select.OnClassicModeButtonPressed);
        Mode(panel, "BtnTimed", "icons/mode_timed", "txtTimed", "Timed", "txtTimedDesc", "Race the clock: every line cleared adds seconds.",
            UiPalette.ButtonPositive, size, 30, select.OnTimeModeButtonPressed);
        Mode(panel, "BtnBlast", "icons/mode_blast", "txtBlast", "Blast", "txtBlastDesc", "Clear the bombs before they go off.",
            UiPalette.ButtonAlert, size, -190, select.OnBlastModeButtonPressed);
        Mode(panel, "BtnAdvance", "icons/mode_advance", "txtAdvance", "Advance", "txtAdvanceDesc", "Trickier pieces for seasoned players.",
            UiPalette.ButtonSpecial, size, -410, select.OnAdvanceModeButtonPressed);

        var close = UiKit.RoundButton("BtnClose", panel, "icons/close", new Vector2(400, 540), 110f, UiPalette.ButtonSecondary);
        close.onClick += select.OnCloseButtonPressed;
        ScreenTransition.AddTo(go);
        return go;
    }

    /// <summary>
    /// Makes one mode button from a caption and a description, each with its own translation tag
    /// and English text. The y is the button's offset in the panel.
    /// </summary>
    private static void Mode(RectTransform panel, string name, string icon, string tag, string english, string infoTag, string info,
        Color color, Vector2 size, float y, Action onClick)
    {
        var button = UiKit.Localize(UiKit.IconTextButton(name, panel, icon, Texts.Get(tag, english), color, size, new Vector2(0, y), 62f), tag);
        // The name on top, the description below it on up to two lines: long translations wrap, not shrink.
        var caption = button.transform.Find("Text")!;
        // Only the height is moved; X stays as IconTextButton placed it, and the description
        // reuses it so that both texts line up. Taking positions as centres, the caption spans 8
        // to 80 and the description -72 to 8, so they meet without overlapping inside the button's
        // 90 either way. Change one and the other must follow.
        caption.anchoredPosition = new Vector2(caption.anchoredPosition.X, 44);
        caption.sizeDelta = new Vector2(caption.sizeDelta.X, 72);
        var sub = UiKit.TagLabel("Info", button.transform, infoTag, info, 32f, new Color(1, 1, 1, 0.8f),
            new Vector2(caption.sizeDelta.X, 80), new Vector2(caption.anchoredPosition.X, -32));
        sub.alignment = TextAnchor.MiddleLeft;
        caption.gameObject.GetComponent<Text>()!.alignment = TextAnchor.MiddleLeft;
        button.onClick += onClick;
    }
}
