namespace Hexfill.Engine;

/// <summary>
/// Reads a settings record of <paramref name="type"/> from its JSON text, or returns false when it has no
/// reader for that type. A malformed text throws a <see cref="System.Text.Json.JsonException"/>; the text
/// null gives a null record.
/// </summary>
public delegate bool RecordReader(Type type, string json, out object? record);
