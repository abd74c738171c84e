using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Localization;
using Hexfill.Game.Presentation.Theme;

namespace Hexfill.Game.Presentation.Kit;

/// <summary>
/// Small builders for the screens' widgets, so every screen shares one look: rounded panels on a dim
/// overlay, glossy buttons with a caption or an icon, and the game's type sizes.
/// </summary>
public static class UiKit
{
    public const float TitleSize = 84f;
    public const float HeadingSize = 64f;
    public const float BodySize = 46f;
    public const float ButtonTextSize = 52f;
    public const float SmallSize = 38f;

    public static GameObject Node(string name, RectTransform parent, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name, parent.gameObject.world, parent);
        go.transform.sizeDelta = size;
        go.transform.anchoredPosition = position;
        return go;
    }

    /// <summary>A panel's title band, in the theme's header colour; the screen puts its icon and title on it.</summary>
    public static GameObject Header(RectTransform panel, Vector2 size, Vector2 position)
    {
        var header = Node("Header", panel, size, position);
        Themed(AddImage(header, "ui/panel_header", UiPalette.PanelHeader, sliced: true), "PanelHeader");
        return header;
    }

    /// <summary>An object stretched over its whole parent.</summary>
    public static GameObject Stretch(string name, RectTransform parent)
    {
        var go = new GameObject(name, parent.gameObject.world, parent);
        go.transform.StretchToParent();
        return go;
    }

    public static void Anchor(GameObject go, Vector2 anchor, Vector2? pivot = null)
    {
        go.transform.anchorMin = anchor;
        go.transform.anchorMax = anchor;
        go.transform.pivot = pivot ?? anchor;
    }

    public static Image AddImage(GameObject go, string? sprite, Color color, bool sliced = false, bool raycast = false)
    {
        var img = go.AddComponent<Image>();
        img.sprite = sprite is null ? null : Resources.LoadSprite(sprite);
        img.color = color;
        img.type = sliced ? ImageType.Sliced : ImageType.Simple;
        img.raycastTarget = raycast;
        return img;
    }

    public static Image Picture(string name, RectTransform parent, string sprite, Vector2 size, Vector2 position, Color? color = null)
    {
        var img = AddImage(Node(name, parent, size, position), sprite, color ?? Color.white);
        img.preserveAspect = true;
        ThemeImage(img);
        return img;
    }

    /// <summary>
    /// The smallest size a text is drawn at, in interface units: about 14 px in the default 540 x 960
    /// window. A text that would need less wraps or gets a bigger box instead.
    /// </summary>
    public const int MinReadableSize = 28;

    public static Text Label(string name, RectTransform parent, string text, float size, Color color, Vector2 box, Vector2 position,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = Node(name, parent, box, position);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.resizeTextMaxSize = (int)size;
        t.resizeTextMinSize = Math.Min((int)size, Math.Max(MinReadableSize, (int)(size * 0.5f)));
        t.color = color;
        t.alignment = alignment;
        if (TextTag(color) is { } tag)
        {
            Themed(t, tag);
        }

        return t;
    }

    /// <summary>A label whose text comes from a localisation tag (English until a language is loaded).</summary>
    public static Text TagLabel(string name, RectTransform parent, string tag, string english, float size, Color color, Vector2 box,
        Vector2 position)
    {
        var t = Label(name, parent, Texts.Get(tag, english), size, color, box, position);
        t.bestFit = true;
        Localize(t, tag);
        return t;
    }

    /// <summary>Keeps a label in the player's language from now on.</summary>
    public static void Localize(Text label, string tag)
    {
        var localized = label.gameObject.GetComponent<LocalizedText>() ?? label.gameObject.AddComponent<LocalizedText>();
        localized.thisText = label;
        localized.txtTag = tag;
    }

    /// <summary>Keeps a label in the player's language as the tag's text with <paramref name="value"/> for its {0}.</summary>
    public static void Localize(Text label, string tag, string value)
    {
        var formatted = label.gameObject.GetComponent<LocalizedTextFormatted>() ?? label.gameObject.AddComponent<LocalizedTextFormatted>();
        formatted.thisText = label;
        formatted.formattedValue1 = value;
        formatted.txtTag = tag;
    }

    /// <summary>Keeps a button's caption in the player's language.</summary>
    public static Button Localize(Button button, string tag)
    {
        if (button.transform.Find("Text")?.gameObject.GetComponent<Text>() is { } caption)
        {
            Localize(caption, tag);
        }

        return button;
    }

    /// <summary>Lets the theme recolour an image by its colour tag.</summary>
    public static Image Themed(Image image, string colorTag)
    {
        // The tag is named only after the component woke, so an element built on a shown layer is painted here.
        image.AddColorTag(colorTag);
        return image;
    }

    /// <summary>Lets the theme recolour a label by its colour tag.</summary>
    public static Text Themed(Text label, string colorTag)
    {
        label.AddColorTag(colorTag);
        return label;
    }

    /// <summary>A full-screen screen object; dialogs get a dim overlay that also swallows clicks behind them.</summary>
    public static GameObject Screen(string name, RectTransform parent, bool overlay)
    {
        var go = Stretch(name, parent);

        // Built hidden: a screen's components wake when it is first shown, not while the scene is made.
        go.SetActive(false);
        if (overlay)
        {
            Themed(AddImage(go, "ui/white", UiPalette.Overlay, sliced: true, raycast: true), "Overlay");
        }

        return go;
    }

    /// <summary>The rounded panel of a dialog, named "Panel" so the screen's animation scales it.</summary>
    public static GameObject Panel(RectTransform screen, Vector2 size, Vector2 position)
    {
        // The panel itself is a bare frame, so its shadow and plate draw under everything put inside.
        var panel = Node("Panel", screen, size, position);
        var shadow = Node("Shadow", panel.transform, size + new Vector2(80, 80), new Vector2(0, -16));
        AddImage(shadow, "ui/shadow", new Color(0, 0, 0, 0.6f), sliced: true);
        var plate = Stretch("Plate", panel.transform);
        Themed(AddImage(plate, "ui/panel", UiPalette.Panel, sliced: true, raycast: true), "Panel");
        return panel;
    }

    /// <summary>A glossy rounded button with a centred caption.</summary>
    public static Button TextButton(string name, RectTransform parent, string caption, Color color, Vector2 size, Vector2 position,
        float textSize = ButtonTextSize)
    {
        var button = MakeButton(name, parent, "ui/button", color, size, position, sliced: true);
        var label = Label("Text", button.transform, caption, textSize, UiPalette.ButtonText, size - new Vector2(48, 24), new Vector2(0, 4));
        label.bestFit = true;
        return button;
    }

    /// <summary>A glossy button with an icon left of its caption.</summary>
    public static Button IconTextButton(string name, RectTransform parent, string icon, string caption, Color color, Vector2 size,
        Vector2 position, float textSize = ButtonTextSize)
    {
        var button = MakeButton(name, parent, "ui/button", color, size, position, sliced: true);
        var iconSize = size.Y * 0.52f;
        var left = (-size.X / 2f) + 40f + (iconSize / 2f);
        Picture("Icon", button.transform, icon, new Vector2(iconSize, iconSize), new Vector2(left, 4), UiPalette.Icon);
        var textLeft = left + (iconSize / 2f) + 20f;
        var textWidth = (size.X / 2f) - 36f - textLeft;
        var label = Label("Text", button.transform, caption, textSize, UiPalette.ButtonText, new Vector2(textWidth, size.Y - 24),
            new Vector2(textLeft + (textWidth / 2f), 4));
        label.bestFit = true;
        return button;
    }

    /// <summary>A round button carrying a line icon.</summary>
    public static Button RoundButton(string name, RectTransform parent, string icon, Vector2 position, float diameter = 140f,
        Color? color = null)
    {
        var button = MakeButton(name, parent, "ui/button_round", color ?? UiPalette.IconButton, new Vector2(diameter, diameter), position,
            sliced: false);
        Picture("Icon", button.transform, icon, new Vector2(diameter * 0.5f, diameter * 0.5f), new Vector2(0, 3), UiPalette.Icon);
        return button;
    }

    private static Button MakeButton(string name, RectTransform parent, string sprite, Color color, Vector2 size, Vector2 position, bool sliced)
    {
        var go = Node(name, parent, size, position);
        var img = AddImage(go, sprite, color, sliced, raycast: true);
        ThemeImage(img);
        var button = go.AddComponent<Button>();
        button.targetGraphic = img;
        button.highlightedColor = new Color(1.08f, 1.08f, 1.08f, 1f);
        button.pressedColor = new Color(0.82f, 0.82f, 0.86f, 1f);
        button.disabledColor = new Color(0.7f, 0.7f, 0.7f, 0.6f);
        var feel = go.AddComponent<ButtonFeel>();
        feel.normalSprite = img.sprite;
        feel.pressedSprite = sliced ? Resources.LoadSprite("ui/button_pressed") : null;
        return button;
    }

    // Elements drawn in one of the palette's colours follow the theme's colour of the same name.
    private static void ThemeImage(Image image)
    {
        var c = image.color;
        var tag = c == UiPalette.ButtonPrimary ? "ButtonPrimary"
            : c == UiPalette.ButtonSecondary ? "ButtonSecondary"
            : c == UiPalette.IconButton ? "IconButton"
            : c == UiPalette.Icon ? "Icon"
            : c == UiPalette.Accent ? "Accent"
            : c == UiPalette.PanelHeader ? "PanelHeader"
            : c == UiPalette.Background ? "Background"
            : null;
        if (tag is not null)
        {
            Themed(image, tag);
        }
    }

    private static string? TextTag(Color c) =>
        c == UiPalette.Title ? "Title"
        : c == UiPalette.TextDim ? "TextDim"
        : c == UiPalette.PanelText ? "PanelText"
        : c == UiPalette.ButtonText ? "ButtonText"
        : c == UiPalette.BodyText ? "Text"
        : c == UiPalette.Accent ? "Accent"
        : null;

    /// <summary>The gems icon with an amount beside it, centred on <paramref name="position"/>.</summary>
    public static Text GemAmount(string name, RectTransform parent, string amount, float size, Vector2 position, Color color)
    {
        var go = Node(name, parent, new Vector2(size * 5f, size * 1.4f), position);
        Picture("Gem", go.transform, "icons/gem", new Vector2(size * 1.25f, size * 1.25f), new Vector2(-size * 1.1f, 0));
        return Label("Amount", go.transform, amount, size, color, new Vector2(size * 3f, size * 1.4f), new Vector2(size * 1.0f, 0),
            TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// A clipped, scrolling vertical list, padded by <paramref name="padding"/> (by <paramref name="sidePadding"/> left and right when
    /// given); returns the content its items go under.
    /// </summary>
    public static RectTransform ScrollList(RectTransform parent, Vector2 size, Vector2 position, float spacing, float padding,
        float? sidePadding = null)
    {
        var viewport = Node("Viewport", parent, size, position);
        viewport.AddComponent<RectMask2D>();
        var content = new GameObject("Content", parent.gameObject.world, viewport.transform);
        content.transform.anchorMin = new Vector2(0, 1);
        content.transform.anchorMax = new Vector2(1, 1);
        content.transform.pivot = new Vector2(0.5f, 1f);
        content.transform.sizeDelta = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.spacing = spacing;
        layout.paddingTop = padding;
        layout.paddingBottom = padding;
        layout.paddingLeft = sidePadding ?? padding;
        layout.paddingRight = sidePadding ?? padding;
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.content = content.transform;
        scroll.viewport = viewport.transform;
        return content.transform;
    }

    /// <summary>A copy of a list item's template, put last in the list, named and at unit scale (not yet shown).</summary>
    public static GameObject? ListItem(string template, RectTransform? list, string name)
    {
        var copy = Resources.Instantiate(template, list);
        if (copy is null)
        {
            return null;
        }

        copy.name = name;
        copy.transform.localScale = Vector3.One;
        copy.transform.anchoredPosition3D = Vector3.Zero;
        copy.transform.SetAsLastSibling();
        return copy;
    }
}
