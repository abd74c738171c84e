namespace Hexfill.Desktop.Storage;

/// <summary>One stored setting: an integer, or a text when <see cref="text"/> is set.</summary>
internal readonly struct StoredValue
{
    public readonly int number;
    public readonly string? text;

    private StoredValue(int number, string? text)
    {
        this.number = number;
        this.text = text;
    }

    public bool isText => text is not null;

    public static StoredValue Of(int number) => new(number, null);

    public static StoredValue Of(string text) => new(0, text);
}
