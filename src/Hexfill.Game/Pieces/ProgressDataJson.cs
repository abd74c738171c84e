/*
 * Turns a round's progress into JSON text and back without reflection: each key is written and
 * matched by hand. Write streams the fields into a byte buffer and decodes it to a string. Read
 * parses the text, walks the top-level keys and hands each value to a small typed reader, with
 * ReadArray applying ReadShape or ReadBomb to each element. Those readers signal a wrong type by
 * throwing FormatException, which Read alone catches, so one bad value rejects the whole text. The
 * key names are spelled out on both sides and must stay in step.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Hexfill.Game.Pieces;

/// <summary>
/// The stored text of a saved round: written compactly with the keys in field order; read back with the
/// keys in any order, missing or null arrays as empty and a missing or null piece name as "".
/// </summary>
public static class ProgressDataJson
{
    public static string Write(ProgressData data)
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            // A key renamed here but not in Read raises no error: Read skips names it does not
            // know, and the value is lost on loading.
            w.WriteStartArray("gridData");
            foreach (var row in data.gridData)
            {
                // Rows must not be null: a null string is written as JSON null, which Read refuses
                // as a row.
                w.WriteStringValue(row);
            }

            w.WriteEndArray();
            w.WriteStartArray("currentShapesInfo");
            foreach (var s in data.currentShapesInfo)
            {
                w.WriteStartObject();
                w.WriteBoolean("isAdvanceShape", s.isAdvanceShape);
                w.WriteString("shapeName", s.shapeName);
                w.WritePropertyName("shapeRotation");
                // Written raw because WriteNumber would give 300 rather than 300.0. Validation can
                // be skipped since FormatRotation returns only well-formed JSON numbers.
                w.WriteRawValue(FormatRotation(s.shapeRotation), skipInputValidation: true);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteStartArray("allBombInfo");
            foreach (var b in data.allBombInfo)
            {
                w.WriteStartObject();
                w.WriteNumber("rowId", b.rowId);
                w.WriteNumber("columnId", b.columnId);
                w.WriteNumber("remainCounter", b.remainCounter);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteNumber("score", data.score);
            w.WriteNumber("totalLinesCompleted", data.totalLinesCompleted);
            w.WriteBoolean("rescueDone", data.rescueDone);
            w.WriteNumber("remainingTimer", data.remainingTimer);
            w.WriteNumber("totalShapesPlaced", data.totalShapesPlaced);
            w.WriteNumber("totalShapesPlacedSinceLastBomb", data.totalShapesPlacedSinceLastBomb);
            w.WriteNumber("totalShapesPlacedCurrentGame", data.totalShapesPlacedCurrentGame);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // Always with a fraction, so 300 reads as 300.0 like the float it is.
    private static string FormatRotation(float value)
    {
        // JSON has no form for NaN or infinity, so these are stored as 0.0.
        if (!float.IsFinite(value))
        {
            value = 0f;
        }

        // The invariant culture keeps the decimal separator a point on every system, as JSON
        // requires.
        var s = value.ToString("R", CultureInfo.InvariantCulture);
        // 300 gives "300" and becomes "300.0"; 22.5 stays as it is. Text with an exponent, such as
        // "1E+10", is also left alone, because "1E+10.0" would not be a valid number.
        return s.Contains('.', StringComparison.Ordinal) || s.Contains('E', StringComparison.Ordinal) ? s : s + ".0";
    }

    /// <summary>Parses a stored text; null with a reason when it is not JSON or not a saved round.</summary>
    public static ProgressData? Read(string text, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "not an object";
                return null;
            }

            var data = new ProgressData();
            // Keys are taken as they come: an unknown one is ignored, a repeated one overwrites
            // the earlier value, and a missing one leaves what the ProgressData constructor set.
            foreach (var p in root.EnumerateObject())
            {
                var v = p.Value;
                switch (p.Name)
                {
                    case "gridData":
                        data.gridData = ReadArray(v, static e => e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new FormatException("row is not a string"));
                        break;
                    case "currentShapesInfo":
                        data.currentShapesInfo = ReadArray(v, ReadShape);
                        break;
                    case "allBombInfo":
                        data.allBombInfo = ReadArray(v, ReadBomb);
                        break;
                    case "score":
                        data.score = Count(v);
                        break;
                    case "totalLinesCompleted":
                        data.totalLinesCompleted = Count(v);
                        break;
                    case "rescueDone":
                        data.rescueDone = Bool(v);
                        break;
                    case "remainingTimer":
                        data.remainingTimer = Count(v);
                        break;
                    case "totalShapesPlaced":
                        data.totalShapesPlaced = Count(v);
                        break;
                    case "totalShapesPlacedSinceLastBomb":
                        data.totalShapesPlacedSinceLastBomb = Count(v);
                        break;
                    case "totalShapesPlacedCurrentGame":
                        data.totalShapesPlacedCurrentGame = Count(v);
                        break;
                }
            }

            return data;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Null counts as an empty array, while any other non-array throws. An exception from the
    /// element reader passes through, so no partly filled array is returned.
    /// </summary>
    private static T[] ReadArray<T>(JsonElement v, Func<JsonElement, T> read)
    {
        if (v.ValueKind == JsonValueKind.Null)
        {
            return [];
        }

        if (v.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException("expected an array");
        }

        var list = new T[v.GetArrayLength()];
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            list[i++] = read(e);
        }

        return list;
    }

    /// <summary>
    /// Missing keys leave false, no name and 0; ShapeInfo turns a null name into "", which marks an
    /// empty slot. Unlike the name, a null flag or rotation is refused.
    /// </summary>
    private static ShapeInfo ReadShape(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("piece is not an object");
        }

        var advanced = false;
        string? name = null;
        var rotation = 0f;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "isAdvanceShape":
                    advanced = Bool(p.Value);
                    break;
                case "shapeName":
                    name = p.Value.ValueKind switch
                    {
                        JsonValueKind.Null => null,
                        JsonValueKind.String => p.Value.GetString(),
                        _ => throw new FormatException("shapeName is not a string"),
                    };
                    break;
                case "shapeRotation":
                    rotation = p.Value.ValueKind == JsonValueKind.Number ? p.Value.GetSingle() : throw new FormatException("shapeRotation is not a number");
                    break;
            }
        }

        return new ShapeInfo(advanced, name, rotation);
    }

    /// <summary>
    /// Missing keys count as 0. The values go through Int rather than Count, so a negative one is
    /// kept: a remainCounter of -1 loads as -1.
    /// </summary>
    private static BombInfo ReadBomb(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("bomb is not an object");
        }

        int row = 0, column = 0, counter = 0;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "rowId":
                    row = Int(p.Value);
                    break;
                case "columnId":
                    column = Int(p.Value);
                    break;
                case "remainCounter":
                    counter = Int(p.Value);
                    break;
            }
        }

        return new BombInfo(row, column, counter);
    }

    /// <summary>
    /// Accepts only whole numbers written without fraction or exponent and within the int range: 12
    /// passes, while 12.0, "12" and 3000000000 throw. The kind is tested first because TryGetInt32
    /// itself throws on a non-number.
    /// </summary>
    private static int Int(JsonElement v) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw new FormatException("expected an integer");

    // The game never writes a counter below zero; one that is restores as zero rather than going on negative.
    private static int Count(JsonElement v) => Math.Max(0, Int(v));

    /// <summary>
    /// Strict on purpose of type: 0, 1, "true" and null all throw rather than being converted.
    /// </summary>
    private static bool Bool(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException("expected true or false"),
    };
}
