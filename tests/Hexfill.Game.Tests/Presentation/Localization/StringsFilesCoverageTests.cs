/*
 * Checks the shipped translations against the code and assets that use them, reading the real
 * files from disk instead of starting a game. The settings JSON lists the languages, and each
 * language names its own strings file. One test pins that list and reads each file; the other
 * gathers the required tags, from a text scan of sources and assets joined with the English keys,
 * and compares every language's table with them. The tests share no state, so each loads the
 * settings and tables again.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Hexfill.Engine;
using Hexfill.Game.Presentation.Localization;
using Hexfill.Game.Tests.Harness;

namespace Hexfill.Game.Tests.Presentation.Localization;

/// <summary>
/// Every tag the code and the assets use, and every tag of the English file, is in every shipped strings
/// file, with the same placeholders as in English.
/// </summary>
public partial class StringsFilesCoverageTests
{
    // A quoted "txt..." literal, unless it is the first argument of a call that names an object.
    [GeneratedRegex(@"(?<!(?:new GameObject|Label|TagLabel|Find|FindDeep|Get)\(\s*)""(txt[A-Za-z0-9_]+)""")]
    private static partial Regex TagLiteral();

    /// <summary>
    /// Captures only the index, so a format or alignment part does not count as a difference:
    /// "{0}", "{0:N0}" and "{0,5}" all give "0". A brace pair without a leading number, such as
    /// "{name}", is not matched.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)(?:[,:][^}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// GetDirectoryName drops the last path segment, so this gives the parent only while
    /// assetsFolder has no trailing separator.
    /// </summary>
    private static string RepoRoot => Path.GetDirectoryName(GameHarness.assetsFolder)!;

    private static LocalizationSettings Settings() =>
        JsonSerializer.Deserialize<LocalizationSettings>(
            File.ReadAllText(Path.Combine(GameHarness.assetsFolder, "settings", "LocalizationSettings.json")), FileResourceLoader.JsonOptions)!;

    private static Dictionary<string, string> Read(LocalizedLanguage lang) =>
        StringsFile.Parse(File.ReadAllText(Path.Combine(GameHarness.assetsFolder, lang.localizedTextFile)));

    private static SortedSet<string> TagsUsedInSourcesAndAssets()
    {
        var used = new SortedSet<string>(StringComparer.Ordinal);
        var roots = new[] { Path.Combine(RepoRoot, "src"), GameHarness.assetsFolder };
        var lang = Path.Combine(GameHarness.assetsFolder, "lang");
        foreach (var root in roots)
        {
            foreach (var file in Directory.EnumerateFiles(root, "*.*", SearchOption.AllDirectories))
            {
                var ext = Path.GetExtension(file);
                // The strings files are left out because a tag that stands only in a translation
                // is not a used tag. Build output is left out so that copies under bin and obj do
                // not bring back tags the sources have dropped.
                var skip = file.StartsWith(lang, StringComparison.Ordinal)
                    || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                    || file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal);
                if (skip || ext is not (".cs" or ".json" or ".xml"))
                {
                    continue;
                }

                foreach (Match m in TagLiteral().Matches(File.ReadAllText(file)))
                {
                    // Group 1 is the tag without its quotes; the set absorbs a tag used in several
                    // places.
                    used.Add(m.Groups[1].Value);
                }
            }
        }

        return used;
    }

    private static SortedSet<string> Placeholders(string text)
    {
        var set = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Match m in Placeholder().Matches(text))
        {
            set.Add(m.Groups[1].Value);
        }

        return set;
    }

    [Fact]
    public void The_ten_languages_are_shipped_and_each_file_reads()
    {
        var settings = Settings();
        var codes = new List<string>();
        foreach (var lang in settings.localizedLanguages)
        {
            Assert.True(lang.isLanguageEnabled, lang.languageCode);
            Assert.NotEmpty(lang.langaugeDisplayName);
            Assert.NotEmpty(Read(lang));
            codes.Add(lang.languageCode);
        }

        // The comparison is in order, so adding, removing or moving a language in the settings
        // means changing this list too.
        Assert.Equal(["EN", "FR", "ES", "DE", "IT", "PT", "NL", "PL", "TR", "RU"], codes);
    }

    [Fact]
    public void Every_used_tag_is_in_every_strings_file_with_the_English_placeholders()
    {
        var settings = Settings();
        var english = Read(Array.Find(settings.localizedLanguages, l => l.languageCode == "EN")!);
        var required = TagsUsedInSourcesAndAssets();
        // The loop below includes English itself, so a tag that code uses but English lacks is
        // reported as well.
        required.UnionWith(english.Keys);

        // The scan must see the code's tags, or it would pass by finding nothing.
        Assert.Contains("txtGameOver_gridfull", required);

        // Problems are collected instead of asserted one by one, so a single run lists all the
        // gaps in all the languages.
        var problems = new List<string>();
        foreach (var lang in settings.localizedLanguages)
        {
            var table = Read(lang);
            foreach (var tag in required)
            {
                if (!table.TryGetValue(tag, out var text))
                {
                    problems.Add($"{lang.languageCode}: no \"{tag}\"");
                    continue;
                }

                if (text.Trim().Length == 0)
                {
                    problems.Add($"{lang.languageCode}: \"{tag}\" is empty");
                }

                // Sets are compared, so a translation may reorder or repeat placeholders: "{1} /
                // {0}" agrees with "{0} of {1}", while dropping {1} is a problem. A tag missing
                // from English has nothing to compare with and is skipped here.
                if (english.TryGetValue(tag, out var en) && !Placeholders(en).SetEquals(Placeholders(text)))
                {
                    problems.Add($"{lang.languageCode}: \"{tag}\" has placeholders {{{string.Join(",", Placeholders(text))}}}, English {{{string.Join(",", Placeholders(en))}}}");
                }
            }

            // The opposite direction: a key left in a translation after English dropped or renamed
            // it is never in the required set unless something still uses it, so it needs its own
            // pass.
            foreach (var tag in table.Keys)
            {
                if (!english.ContainsKey(tag))
                {
                    problems.Add($"{lang.languageCode}: \"{tag}\" is not in English");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
