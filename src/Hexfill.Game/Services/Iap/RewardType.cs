/*
 * Kinds of reward a catalogue product gives; left unset, it is REMOVE_ADS.
 */
namespace Hexfill.Game.Services.Iap;

public enum RewardType
{
    REMOVE_ADS = 0,
    GEMS = 1,
    OTHER = 2,
}
