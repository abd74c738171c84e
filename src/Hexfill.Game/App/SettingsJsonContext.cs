using System.Text.Json.Serialization;
using Hexfill.Game.Board;
using Hexfill.Game.Pieces.Tutorial;
using Hexfill.Game.Player;
using Hexfill.Game.Presentation.Localization;
using Hexfill.Game.Presentation.Theme;
using Hexfill.Game.Services.Ads;
using Hexfill.Game.Services.Ads.Sandbox;
using Hexfill.Game.Services.Iap;
using Hexfill.Game.Services.Iap.Sandbox;
using Hexfill.Game.Services.RemoteConfig;

namespace Hexfill.Game.App;

/// <summary>
/// The readers of the game's settings records, written at build time: a start then reads its settings
/// without first working out each record's layout by reflection (tens of milliseconds of the start).
/// The options of the resource loader (converters, comments, numbers as text) still apply.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GamePlaySettings))]
[JsonSerializable(typeof(TutorialShapes))]
[JsonSerializable(typeof(UIThemeSettings))]
[JsonSerializable(typeof(UITheme))]
[JsonSerializable(typeof(LocalizationSettings))]
[JsonSerializable(typeof(AppSettings))]
[JsonSerializable(typeof(AdSettings))]
[JsonSerializable(typeof(SandboxAdsSettings))]
[JsonSerializable(typeof(AppLovinAdsSettings))]
[JsonSerializable(typeof(GoogleMobileAdsSettings))]
[JsonSerializable(typeof(IronSourceAdsSettings))]
[JsonSerializable(typeof(EngineAdsSettings))]
[JsonSerializable(typeof(IAPProducts))]
[JsonSerializable(typeof(SandboxStoreSettings))]
[JsonSerializable(typeof(RemoteConfigSettings))]
public sealed partial class SettingsJsonContext : JsonSerializerContext
{
}
