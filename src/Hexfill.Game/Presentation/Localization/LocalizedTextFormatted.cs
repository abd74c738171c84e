namespace Hexfill.Game.Presentation.Localization;

/// <summary>
/// A text with placeholders: the tag's text formatted with the two values. It localises whenever asked,
/// loaded file or not, and again when a value changes.
/// </summary>
public sealed class LocalizedTextFormatted : LocalizedTextBase
{
    private string value1 = "";
    private string value2 = "";

    public string formattedValue1
    {
        get => value1;
        set
        {
            value1 = value ?? "";
            Refresh();
        }
    }

    public string formattedValue2
    {
        get => value2;
        set
        {
            value2 = value ?? "";
            Refresh();
        }
    }

    public override void Localise()
    {
        if (txtTag.Length > 0)
        {
            thisText.SetFormattedTextWithTag(txtTag, value1, value2);
        }
    }
}
