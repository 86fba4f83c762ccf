/*
 * Holds the player's supply and ammo resources in one lazily created instance. Init builds both
 * from the loaded statistics and the configured generation times; until it has run, the resources
 * are null and the maxima and times read 0. The reset hook drops the instance, so the next access
 * creates an empty one that needs Init again.
 */
using Korvane.Engine.Core;
using Korvane.Game.backend.config;

namespace Korvane.Game.player;

/// <summary>Supply and ammo: the two resources with their maxima from the player's statistics and their
/// generation times. Regeneration and refills come with the supply and ammo feature.</summary>
public sealed class EnergyManager
{
    private static EnergyManager? s_instance;

    public static EnergyManager Instance
    {
        get
        {
            if (s_instance == null)
            {
                s_instance = new EnergyManager();
                StaticState.RegisterReset(Reset);
            }
            return s_instance;
        }
    }

    public EnergyTemplate? SupplyObj { get; private set; }
    public EnergyTemplate? AmmoObj { get; private set; }
    public int MaxSupply => SupplyObj?.MaxEnergyCount ?? 0;
    public int MaxAmmo => AmmoObj?.MaxEnergyCount ?? 0;
    public long SupplyGenerationTime => SupplyObj?.EnergyRegenerationTime ?? 0;
    public long AmmoGenerationTime => AmmoObj?.EnergyRegenerationTime ?? 0;

    public void Init()
    {
        // Checked before either resource is built, so a failed Init leaves both as they were.
        var stats = MyProfile.Instance.StatsObj ?? throw new InvalidOperationException("the player's statistics are not loaded");
        SupplyObj = new EnergyTemplate("Supply", GameConfigDataManager.Instance.GetLong("supply_generation_time"), stats.MaxSupply);
        AmmoObj = new EnergyTemplate("Ammo", GameConfigDataManager.Instance.GetLong("ammo_generation_time"), stats.MaxAmmo);
    }

    private static void Reset() => s_instance = null;
}
