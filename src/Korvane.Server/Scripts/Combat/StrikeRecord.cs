namespace Korvane.Server.Scripts.Combat;

/// <summary>Order strikes: one server record per strike id.</summary>
internal static class StrikeRecord
{
    public const string Kind = "orderStrike";
}
