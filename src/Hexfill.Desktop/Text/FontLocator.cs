using System.Collections.Immutable;
using System.Globalization;
using Hexfill.Engine.Ports;

namespace Hexfill.Desktop.Text;

/// <summary>
/// Finds the system fonts the text is drawn with: one sans typeface first, then fonts that add the
/// scripts it lacks (Cyrillic, Greek, Arabic, Hebrew, Devanagari, Thai, Chinese, Japanese, Korean),
/// each only when present. Linux asks fontconfig; Windows and macOS look in their font folders.
/// </summary>
public static class FontLocator
{
    /// <summary>Languages whose glyphs the chain should cover, in the order fallbacks are added.</summary>
    public static readonly ImmutableArray<string> Languages = ["ru", "el", "ar", "he", "hi", "th", "zh-cn", "ja", "ko"];

    /// <summary>The font files for regular or bold text, best first; empty when the machine has no fonts.</summary>
    public static IReadOnlyList<string> Locate(bool bold, ILog log)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                return ExistingOf(WindowsCandidates(bold));
            }

            if (OperatingSystem.IsMacOS())
            {
                return ExistingOf(MacCandidates(bold));
            }

            var faces = ListFontconfig();
            var primary = CommandOutput.Of("fc-match", "-f", "%{file}", bold ? "sans-serif:weight=bold" : "sans-serif");
            return Chain(faces, primary, bold);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            log.Log($"Fonts: could not ask the system for fonts: {e.Message}");
            return [];
        }
    }

    /// <summary>
    /// Picks the chain from the faces: the primary (or the best sans when it is unusable), then for each
    /// language not yet covered the best face that covers it.
    /// </summary>
    public static IReadOnlyList<string> Chain(IReadOnlyList<FontFace> faces, string? primaryPath, bool bold)
    {
        var chain = new List<FontFace>();
        var primary = FindUsable(faces, primaryPath) ?? Best(faces, null, bold);
        if (primary is null)
        {
            return [];
        }

        chain.Add(primary);
        foreach (var lang in Languages)
        {
            if (chain.Exists(f => f.Languages.Contains(lang)))
            {
                continue;
            }

            if (Best(faces, lang, bold) is { } extra && !chain.Contains(extra))
            {
                chain.Add(extra);
            }
        }

        return chain.ConvertAll(f => f.Path);
    }

    private static FontFace? FindUsable(IReadOnlyList<FontFace> faces, string? path)
    {
        if (string.IsNullOrEmpty(path) || !IsLoadable(path))
        {
            return null;
        }

        foreach (var f in faces)
        {
            if (f.Path == path)
            {
                return f;
            }
        }

        return File.Exists(path) ? new FontFace(path, "", false, new HashSet<string>()) : null;
    }

    private static FontFace? Best(IReadOnlyList<FontFace> faces, string? lang, bool bold)
    {
        FontFace? best = null;
        var bestScore = int.MinValue;
        foreach (var f in faces)
        {
            if (!IsLoadable(f.Path) || (lang is not null && !f.Languages.Contains(lang)))
            {
                continue;
            }

            var score = (f.Bold == bold ? 8 : 0)
                + (f.Family.Contains("Sans", StringComparison.OrdinalIgnoreCase) ? 4 : 0)
                + (f.Family.Contains("Mono", StringComparison.OrdinalIgnoreCase) || f.Family.Contains("Serif", StringComparison.OrdinalIgnoreCase) ? -6 : 0)
                + (f.Path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) ? -1 : 0)
                + (f.Path.Contains("Oblique", StringComparison.OrdinalIgnoreCase) || f.Path.Contains("Italic", StringComparison.OrdinalIgnoreCase) ? -10 : 0);

            // Ties go to the path that sorts first, so the choice is the same on every run.
            if (score > bestScore || (score == bestScore && string.CompareOrdinal(f.Path, best!.Path) < 0))
            {
                best = f;
                bestScore = score;
            }
        }

        return best;
    }

    private static bool IsLoadable(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
        || path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase);

    /// <summary>Every face fontconfig knows, with its weight and languages.</summary>
    public static List<FontFace> ListFontconfig()
    {
        var faces = new List<FontFace>();
        var text = CommandOutput.Of("fc-list", "--format", "%{file}\t%{family}\t%{weight}\t%{lang}\n");
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('\t');
            if (parts.Length < 4)
            {
                continue;
            }

            var family = parts[1].Split(',')[0];
            var weight = int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) ? w : 80;
            var langs = new HashSet<string>(parts[3].Split('|', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
            faces.Add(new FontFace(parts[0], family, weight >= 180, langs));
        }

        return faces;
    }

    private static List<string> ExistingOf(IEnumerable<string> candidates)
    {
        var found = new List<string>();
        foreach (var c in candidates)
        {
            if (File.Exists(c) && !found.Contains(c))
            {
                found.Add(c);
            }
        }

        return found;
    }

    private static IEnumerable<string> WindowsCandidates(bool bold)
    {
        var dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
        string[] names = bold
            ? ["segoeuib.ttf", "arialbd.ttf", "tahomabd.ttf", "msyhbd.ttc", "YuGothB.ttc", "malgunbd.ttf", "Nirmala.ttf", "leelawdb.ttf"]
            : ["segoeui.ttf", "arial.ttf", "tahoma.ttf", "msyh.ttc", "YuGothM.ttc", "malgun.ttf", "Nirmala.ttf", "leelawui.ttf"];
        foreach (var n in names)
        {
            yield return Path.Combine(dir, n);
        }
    }

    private static IEnumerable<string> MacCandidates(bool bold)
    {
        string[] dirs = ["/System/Library/Fonts/Supplemental", "/System/Library/Fonts", "/Library/Fonts"];
        string[] names = bold
            ? ["Arial Bold.ttf", "Helvetica.ttc", "Arial Unicode.ttf", "PingFang.ttc", "Hiragino Sans GB.ttc", "AppleSDGothicNeo.ttc", "Kohinoor.ttc", "Thonburi.ttc"]
            : ["Arial.ttf", "Helvetica.ttc", "Arial Unicode.ttf", "PingFang.ttc", "Hiragino Sans GB.ttc", "AppleSDGothicNeo.ttc", "Kohinoor.ttc", "Thonburi.ttc"];
        foreach (var n in names)
        {
            foreach (var d in dirs)
            {
                yield return Path.Combine(d, n);
            }
        }
    }
}
