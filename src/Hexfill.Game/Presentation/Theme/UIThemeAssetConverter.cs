using System.Text.Json;
using System.Text.Json.Serialization;
using Hexfill.Engine;

namespace Hexfill.Game.Presentation.Theme;

/// <summary>
/// Lets the catalogue name each theme by its asset ("UIThemes/Night") so the themes stay one file each;
/// an inline theme object is read as it stands.
/// </summary>
public sealed class UIThemeAssetConverter : JsonConverter<UITheme?>
{
    public override UITheme? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return null;
            case JsonTokenType.String:
                var name = reader.GetString();
                return string.IsNullOrEmpty(name) || !World.TryGetCurrent(out _) ? null : Resources.Load<UITheme>(name);
            default:
                return JsonSerializer.Deserialize<UITheme>(ref reader, options);
        }
    }

    public override void Write(Utf8JsonWriter writer, UITheme? value, JsonSerializerOptions options) =>
        JsonSerializer.Serialize(writer, value, options);
}
