/*
 * Selects the common dialog's buttons: one confirm button, or a positive and negative pair.
 */
namespace Hexfill.Game.Screens;

public enum CommonDialogueMessageType
{
    Info = 0,
    Confirmation = 1,
}
