using Hexfill.Engine;
using Hexfill.Game.App;
using Hexfill.Game.Presentation.Localization;

namespace Hexfill.Game.Presentation;

/// <summary>
/// The listeners of the theme's and the language's class-wide events, one set per world, so that worlds
/// running side by side (tests) never hear each other.
/// </summary>
internal sealed class PresentationEvents
{
    public Action<string>? themeInitialized;
    public Action<string>? themeChanged;
    public Action<LocalizedLanguage, bool>? localizationInitialized;
    public Action<LocalizedLanguage>? languageChanged;

    public static PresentationEvents Current => PerWorld<PresentationEvents>.Current;

    public static PresentationEvents Of(World world) => PerWorld<PresentationEvents>.Of(world);
}
