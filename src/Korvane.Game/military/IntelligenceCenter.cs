using System.Text.Json.Nodes;
using Korvane.Game.player;
using Korvane.Game.player.@base;

namespace Korvane.Game.military;

/// <summary>The "intelligence_center" facility: its level is the highest intelligence feature unlocked.</summary>
public sealed class IntelligenceCenter : FacilityPropertyInfo
{
    public IntelligenceCenter(eProfileObjectType objectType, JsonObject entry, int savedLevel)
        : base(objectType, entry, savedLevel)
    {
    }

    public int MaxUnlockFeatures => CurrentLevel;
}
