namespace Korvane.Server.Scripts.Military;

/// <summary>The player's healing run: the server record that the combined first call serves as "healing_data".</summary>
internal static class HealingRecord
{
    public const string Kind = "healing";
}
