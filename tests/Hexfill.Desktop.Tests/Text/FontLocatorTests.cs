/*
 * Checks how FontLocator.Chain orders fallback fonts, using made-up faces so that the result does
 * not depend on the machine. Each face has a path, a family, a weight and the languages it covers.
 * The tests vary the system's choice and the weight, then compare the paths that come back.
 */
using Hexfill.Desktop.Text;

namespace Hexfill.Desktop.Tests.Text;

public class FontLocatorTests
{
    private static FontFace Face(string path, string family, bool bold, params string[] langs) => new(path, family, bold, new HashSet<string>(langs));

    /// <summary>
    /// Poorer candidates stand before better ones: the serif with Arabic, then the mono and the
    /// oblique with Hebrew. Taking the first match in list order would therefore give the wrong
    /// chain.
    /// </summary>
    private static readonly FontFace[] Faces =
    [
        Face("/f/DejaVuSans-Bold.ttf", "DejaVu Sans", true, "en", "ru", "el"),
        Face("/f/DejaVuSans.ttf", "DejaVu Sans", false, "en", "ru", "el"),
        Face("/f/DejaVuSerif-Bold.ttf", "DejaVu Serif", true, "en", "ru", "el", "ar"),
        Face("/f/NotoSansArabic-Bold.ttf", "Noto Sans Arabic", true, "ar"),
        Face("/f/NotoSansArabic-Regular.ttf", "Noto Sans Arabic", false, "ar"),
        Face("/f/NotoSansCJK-Bold.ttc", "Noto Sans CJK JP", true, "zh-cn", "ja", "ko"),
        Face("/f/NotoSansMono-Bold.ttf", "Noto Sans Mono", true, "en", "he"),
        Face("/f/NotoSansHebrew-BoldOblique.ttf", "Noto Sans Hebrew", true, "he"),
        Face("/f/NotoSansHebrew-Bold.ttf", "Noto Sans Hebrew", true, "he"),
        Face("/f/fonts.pcf.gz", "Bitmap Sans", true, "th"),
    ];

    [Fact]
    public void The_bold_chain_starts_with_the_system_choice_and_adds_one_sans_font_per_missing_script()
    {
        var chain = FontLocator.Chain(Faces, "/f/DejaVuSans-Bold.ttf", bold: true);

        // Arabic from a bold sans rather than a serif; Hebrew upright rather than oblique or mono; the
        // CJK collection once for all three languages; no bitmap font for Thai.
        Assert.Equal(["/f/DejaVuSans-Bold.ttf", "/f/NotoSansArabic-Bold.ttf", "/f/NotoSansHebrew-Bold.ttf", "/f/NotoSansCJK-Bold.ttc"], chain);
    }

    [Fact]
    public void Without_a_usable_system_choice_the_best_sans_of_the_weight_leads()
    {
        var chain = FontLocator.Chain(Faces, "/f/fonts.pcf.gz", bold: false);

        Assert.Equal("/f/DejaVuSans.ttf", chain[0]);
        // The bold Arabic face is listed first, so this shows that the weight asked for decides.
        Assert.Contains("/f/NotoSansArabic-Regular.ttf", chain);
    }

    [Fact]
    public void No_fonts_give_an_empty_chain() => Assert.Empty(FontLocator.Chain([], null, bold: true));
}
