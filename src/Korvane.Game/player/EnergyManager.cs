using Korvane.Engine.Core;
using Korvane.Game.backend.config;

namespace Korvane.Game.player;

/// <summary>Supply and ammo, as far as start-up needs it: the maxima from the player's statistics and the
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

    public int MaxSupply { get; private set; }
    public int MaxAmmo { get; private set; }
    public long SupplyGenerationTime { get; private set; }
    public long AmmoGenerationTime { get; private set; }

    public void Init()
    {
        var stats = MyProfile.Instance.StatsObj ?? throw new InvalidOperationException("the player's statistics are not loaded");
        MaxSupply = stats.MaxSupply;
        MaxAmmo = stats.MaxAmmo;
        SupplyGenerationTime = GameConfigDataManager.Instance.GetLong("supply_generation_time");
        AmmoGenerationTime = GameConfigDataManager.Instance.GetLong("ammo_generation_time");
    }

    private static void Reset() => s_instance = null;
}
