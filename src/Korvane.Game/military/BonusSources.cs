using Korvane.Game.player;

namespace Korvane.Game.military;

/// <summary>What follows every change of a bonus source of a profile (a captain recruited or ranked up, an
/// assignment completed, a mercenary hired or expired, a drill conducted or depleted, a booster, a skill point):
/// every unit's bonuses are rebuilt from all sources, and then the profile's power is recomputed; the local
/// player's power is reported and shown in the top bar.</summary>
public static class BonusSources
{
    public static void Changed(Profile profile)
    {
        if (profile.UnitMgrObj is not { } units)
            return;
        var stats = profile.StatsObj;
        units.SetupInfluencingPercetage(profile.CaptainsMgrObj, profile.MercenariesMgrObj, stats?.AttackBonus ?? 0,
            stats?.DefenseBonus ?? 0, stats?.HealthBonus ?? 0, profile.MilitaryDrillsMgrObj, profile.BoostersMgrObj);
        if (profile.ProfileObjectType != eProfileObjectType.PlayerProfile)
        {
            profile.CalculateTotalPower();
            return;
        }
        // The top bar follows the power's change.
        if (profile is MyProfile me)
            me.RecomputePower();
        else
            profile.UpdateTotalPower();
    }
}
