using Korvane.Game.battle;
using Korvane.Game.player;

namespace Korvane.Game.store;

/// <summary>The local player's shield: loaded from the profile document and the profile update, raised from a
/// shield pack, given up before an attack; its end is found lazily by the next read, which tells the server once.</summary>
public sealed class ShieldManager
{
    public static ShieldManager Instance => Single<ShieldManager>.Instance;

    public eShieldType CurrentActiveShieldType { get; private set; }
    public long ActiveShieldTime { get; private set; }
    public long ShieldActivateTicks { get; private set; }

    public void LoadData(string shieldType, long activeShieldTime, long shieldActivateTicks)
    {
        if (!Enum.TryParse(shieldType, ignoreCase: false, out eShieldType type) || !Enum.IsDefined(type))
            throw new InvalidDataException($"\"shieldType\" \"{shieldType}\" is no shield type");
        CurrentActiveShieldType = type;
        ActiveShieldTime = activeShieldTime;
        ShieldActivateTicks = shieldActivateTicks;
    }

    /// <summary>Seconds left: the duration minus the whole seconds since the start; a run-out shield is ended here
    /// (the server told once) and gives 0.</summary>
    public long TimeRemaining
    {
        get
        {
            if (ShieldActivateTicks <= 0)
                return 0;
            long left = ShieldRules.Remaining(ShieldActivateTicks, ActiveShieldTime, MyProfile.Clock.UtcNow);
            if (left > 0)
                return left;
            Deactivate();
            return 0;
        }
    }

    public bool IsShieldActive => TimeRemaining > 0;

    /// <summary>Starts a shield of the kind now, replacing any; the server takes the shield pack it comes from.</summary>
    public void Activate(eShieldType shieldType)
    {
        CurrentActiveShieldType = shieldType;
        if (shieldType != eShieldType.None)
            ActiveShieldTime = ShieldRules.Duration(shieldType);
        ShieldActivateTicks = MyProfile.Clock.UtcNow.Ticks;
        PvPSystem.UpdateShield(MyProfile.Instance.PlayerId ?? "", shieldType.ToString(), ActiveShieldTime);
    }

    /// <summary>Ends the shield at once and tells the server.</summary>
    public void Deactivate()
    {
        PvPSystem.DeactivateShield();
        CurrentActiveShieldType = eShieldType.None;
        ActiveShieldTime = 0;
        ShieldActivateTicks = 0;
    }
}
