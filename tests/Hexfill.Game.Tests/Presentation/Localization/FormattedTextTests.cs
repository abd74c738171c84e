/*
 * Checks how values are put into localized patterns, both by the text call and by the formatted
 * component. xUnit constructs the class anew for each case, so the constructor writes a small
 * strings file, makes it the only language and lets the manager load it; Dispose then deletes that
 * file.
 */
using Hexfill.Engine;
using Hexfill.Game.Presentation.Localization;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Presentation.Localization;

public class FormattedTextTests : IDisposable
{
    private readonly string path = Path.Combine(Path.GetTempPath(), $"hexfill-format-{Guid.NewGuid():N}.xml");
    private readonly GameHarness h;
    private readonly Text label;

    public FormattedTextTests()
    {
        File.WriteAllText(path, "<r><string name=\"one\">Day {0}</string><string name=\"two\">{0} of {1}</string><string name=\"plain\">Hello</string></r>");
        h = new GameHarness(new HarnessOptions { device = new FakeDevice("EN") });
        var settings = Resources.Load<LocalizationSettings>("LocalizationSettings")!;
        settings.localizedLanguages = [new LocalizedLanguage { languageCode = "EN", localizedTextFile = path }];
        new GameObject("LocalizationManager", h.world).AddComponent<LocalizationManager>();
        // The strings are loaded while frames run, so without this step the lookups in the tests
        // would come too early.
        h.Advance(0.2f);
        label = new GameObject("Label", h.world).AddComponent<Text>();
    }

    public void Dispose() => File.Delete(path);

    /// <summary>
    /// An empty value is skipped and the other one fills {0}; a null leaves the pattern as written,
    /// so "two" with "3" and null stays "{0} of {1}".
    /// </summary>
    [Theory]
    [InlineData("two", "3", "4", "3 of 4")]
    [InlineData("one", "3", "", "Day 3")]
    [InlineData("one", "", "3", "Day 3")]
    [InlineData("one", null, null, "Day {0}")]
    [InlineData("plain", "3", "4", "Hello")]
    [InlineData("two", "3", null, "{0} of {1}")]
    [InlineData("missing", "3", "4", "")]
    public void Formatting_uses_the_values_that_are_given(string tag, string? value1, string? value2, string expected)
    {
        label.SetFormattedTextWithTag(tag, value1, value2);
        Assert.Equal(expected, label.text);
    }

    [Fact]
    public void Single_value_form_and_the_formatted_component()
    {
        label.SetFormattedTextWithTag("one", 7);
        Assert.Equal("Day 7", label.text);

        var other = new GameObject("Formatted", h.world).AddComponent<Text>();
        var formatted = other.gameObject.AddComponent<LocalizedTextFormatted>();
        // No frame runs between these assignments and the check, so setting the fields has to be
        // enough to refresh the text.
        formatted.txtTag = "two";
        formatted.formattedValue1 = "1";
        formatted.formattedValue2 = "5";
        Assert.Equal("1 of 5", other.text);
    }
}
