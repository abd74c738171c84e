using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Kit;

/// <summary>
/// The screens' colours in the default night look. Each is named after the theme colour tag it stands for, so a
/// theme can recolour the same element later.
/// </summary>
public static class UiPalette
{
    public static readonly Color Background = Color.FromHtml("#0B1430");
    public static readonly Color Overlay = new(0.02f, 0.04f, 0.1f, 0.72f);
    public static readonly Color Panel = Color.FromHtml("#17244D");
    public static readonly Color PanelHeader = Color.FromHtml("#22336A");
    public static readonly Color Title = Color.FromHtml("#FFFFFF");
    public static readonly Color BodyText = Color.FromHtml("#E6ECFF");
    public static readonly Color TextDim = Color.FromHtml("#8C9BC8");
    public static readonly Color PanelText = Color.FromHtml("#DCE4FF");
    public static readonly Color ButtonPrimary = Color.FromHtml("#2FB4FF");
    public static readonly Color ButtonSecondary = Color.FromHtml("#5163A3");
    public static readonly Color ButtonPositive = Color.FromHtml("#43C46B");
    public static readonly Color ButtonWarm = Color.FromHtml("#FFB53B");
    public static readonly Color ButtonAlert = Color.FromHtml("#FF5A5F");
    public static readonly Color ButtonSpecial = Color.FromHtml("#9B6BFF");
    public static readonly Color Ribbon = ButtonAlert;
    public static readonly Color ButtonText = Color.FromHtml("#FFFDF8");
    public static readonly Color IconButton = Color.FromHtml("#2A3B78");
    public static readonly Color Icon = Color.FromHtml("#F4F7FF");
    public static readonly Color Accent = Color.FromHtml("#FFD54A");
}
