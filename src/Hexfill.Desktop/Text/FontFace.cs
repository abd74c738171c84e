namespace Hexfill.Desktop.Text;

/// <summary>A font file on this machine and the languages it covers (two-letter or region codes, lower case).</summary>
public sealed record FontFace(string Path, string Family, bool Bold, IReadOnlySet<string> Languages);
