/*
 * Tells whether the player is in the EEA, with Unknown as default.
 */
namespace Hexfill.Game.Services.Ads;

public enum UserLocation
{
    Unknown = 0,
    InEEA = 1,
    NotInEEA = 2,
}
