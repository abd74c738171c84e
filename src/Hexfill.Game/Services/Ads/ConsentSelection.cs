namespace Hexfill.Game.Services.Ads;

/// <summary>Who is asked for advertising consent.</summary>
public enum ConsentSelection
{
    NotRequired = 0,
    ReqiuredOnlyInEEA = 1,
    RequiredAll = 2,
}
