namespace Korvane.Game.Platform;

/// <summary>The listener's answer to a delivered purchase.</summary>
public enum PurchaseProcessingResult
{
    Complete,
    Pending,
}
