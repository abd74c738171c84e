/*
 * The listener's verdict on a delivered purchase; Pending leaves it awaiting
 * ConfirmPendingPurchase.
 */
namespace Hexfill.Game.Platform;

public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}
