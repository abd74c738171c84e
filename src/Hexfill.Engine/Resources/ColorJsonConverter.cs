using System.Text.Json;
using System.Text.Json.Serialization;

namespace Hexfill.Engine;

/// <summary>Colours in authored data are "#RRGGBB" or "#RRGGBBAA" texts.</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) => Read(ref reader);

    /// <summary>The colour at the reader's text; anything else throws a <see cref="JsonException"/>.</summary>
    public static Color Read(ref Utf8JsonReader reader)
    {
        // Anything but a text is a malformed record, which the loader reports and skips.
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException($"a colour must be a text like \"#RRGGBB\", not {reader.TokenType}");
        }

        var text = reader.GetString();
        return Color.TryParseHtml(text, out var c) ? c : throw new JsonException($"not a colour: {text}");
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToHtml());
}
