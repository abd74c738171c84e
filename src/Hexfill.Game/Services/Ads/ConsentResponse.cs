namespace Hexfill.Game.Services.Ads;

/// <summary>The region endpoint's reply; a missing member reads as false.</summary>
public sealed class ConsentResponse
{
    public bool is_request_in_eea_or_unknown;
}
