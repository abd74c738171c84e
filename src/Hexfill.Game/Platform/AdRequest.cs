namespace Hexfill.Game.Platform;

/// <summary>What an advert request carries to the network: text extras and keywords.</summary>
public sealed class AdRequest
{
    public Dictionary<string, string> extras { get; } = new(StringComparer.Ordinal);

    public List<string> keywords { get; } = [];

    public AdRequest AddExtra(string key, string value)
    {
        extras[key] = value;
        return this;
    }

    public AdRequest AddKeyword(string keyword)
    {
        keywords.Add(keyword);
        return this;
    }
}
