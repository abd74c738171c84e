using System.Numerics;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Kit;

namespace Hexfill.Game.Presentation.Theme;

/// <summary>
/// Builds the theme selection screen under the canvas (hidden, so its buttons are made when it is first
/// shown) and registers the theme button template it copies.
/// </summary>
public static class SelectThemeScreen
{
    public const string ScreenName = "SelectTheme";
    public const string ThemeButtonTemplateName = "ThemeButton";

    private static readonly Vector2 PanelSize = new(960, 1560);
    private static readonly Vector2 ButtonSize = new(880, 280);
    private static readonly Vector2 ActionSize = new(300, 120);

    public static GameObject Build(RectTransform canvas)
    {
        var (screen, panel, close) = ListScreenFrame.Build(canvas, ScreenName, PanelSize, new Vector2(0, -40), ThemeButtonTemplateName,
            BuildThemeButton, static (panel, top) =>
            {
                var title = UiKit.Label("Title", panel, "Themes", UiKit.HeadingSize, UiPalette.PanelText, new Vector2(640, 110), new Vector2(0, top));
                title.bestFit = true;
                UiKit.Localize(title, "txtThemes");
            });

        // Padding leaves room around the buttons for the active theme's border, which the viewport would clip.
        var content = UiKit.ScrollList(panel, new Vector2(ButtonSize.X, PanelSize.Y - 260f), new Vector2(0, -70), 32f, 14f);

        var select = screen.AddComponent<SelectTheme>();
        select.themeListContent = content;
        close.onClick += select.OnCloseButtonPressed;
        return screen;
    }

    /// <summary>The template: built hidden so its button wakes with its fields set, when the copy is shown.</summary>
    public static GameObject BuildThemeButton(RectTransform? parent)
    {
        var root = new GameObject(ThemeButtonTemplateName, parent?.gameObject.world ?? World.Current, parent);
        root.SetActive(false);
        root.transform.sizeDelta = ButtonSize;

        var border = UiKit.Stretch("Border", root.transform);
        border.transform.offsetMin = new Vector2(-10, -10);
        border.transform.offsetMax = new Vector2(10, 10);
        UiKit.AddImage(border, "ui/card_border", UiPalette.Accent, sliced: true).AddColorTag("Accent");
        border.SetActive(false);

        var bg = UiKit.Stretch("Background", root.transform);
        var imgBg = UiKit.AddImage(bg, "ui/card", Color.white, sliced: true, raycast: true);

        var name = UiKit.Label("Name", root.transform, "", UiKit.HeadingSize, Color.white, new Vector2(420, 80), new Vector2(-200, 85),
            TextAnchor.MiddleLeft);
        name.bestFit = true;
        KeepOwnColours(name.gameObject);

        var sample = UiKit.Picture("Sample", root.transform, "themes/night", new Vector2(420, 168), new Vector2(-205, -40));

        var select = ActionButton(root, "Select", "txtSelect", "Select", null);
        // The border marks the active theme; its button keeps the whole width for the word, in every language.
        var active = ActionButton(root, "Active", "txtSelected", "Selected", null);
        var unlock = UiKit.TextButton("Unlock", root.transform, "", UiPalette.ButtonWarm, ActionSize, new Vector2(250, -30));
        KeepOwnColours(unlock.gameObject);
        unlock.gameObject.SetActive(false);
        var gem = UiKit.Picture("Gem", unlock.transform, "icons/gem", new Vector2(76, 76), new Vector2(-70, 4));
        var price = unlock.transform.Find("Text")!.gameObject.GetComponent<Text>()!;
        price.alignment = TextAnchor.MiddleLeft;
        price.transform.sizeDelta = new Vector2(150, 90);
        price.transform.anchoredPosition = new Vector2(50, 4);

        var button = root.AddComponent<ThemeButton>();
        button.txtThemeName = name;
        button.imgBg = imgBg;
        button.imgBlockSample = sample;
        button.btnSelect = select;
        button.btnUnlock = unlock;
        button.btnActive = active;
        button.imgBorder = border;
        button.gemsIcon = gem.transform;
        button.txtUnlockPrice = price;
        return root;
    }

    private static Button ActionButton(GameObject root, string name, string textTag, string english, string? icon)
    {
        var button = icon is null
            ? UiKit.TextButton(name, root.transform, english, name == "Active" ? UiPalette.ButtonPrimary : UiPalette.ButtonPositive, ActionSize,
                new Vector2(250, -30), UiKit.BodySize)
            : UiKit.IconTextButton(name, root.transform, icon, english, UiPalette.ButtonPrimary, ActionSize, new Vector2(250, -30), UiKit.BodySize);
        UiKit.Localize(button, textTag);
        KeepOwnColours(button.gameObject);
        button.gameObject.SetActive(false);
        return button;
    }

    // A theme button wears the colours of the theme it shows, not those of the current theme.
    private static void KeepOwnColours(GameObject go)
    {
        if (go.GetComponent<ImageColorTag>() is { } image)
        {
            image.colorTag = "";
        }

        if (go.GetComponent<TextColorTag>() is { } text)
        {
            text.colorTag = "";
        }
    }
}
