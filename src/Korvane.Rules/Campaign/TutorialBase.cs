namespace Korvane.Rules.Campaign;

/// <summary>The base a new player's tutorial opens with: these facilities at level 1, without cost or wait, given
/// once per account while its headquarters is unbuilt. The game shows them at once; the server gives them.</summary>
public static class TutorialBase
{
    public static readonly IReadOnlyList<string> Facilities = ["hq", "barrack", "hospital", "intelligence_center"];
    public const int Level = 1;
}
