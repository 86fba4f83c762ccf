namespace Korvane.Game.store;

/// <summary>The local player's shield as loaded from the profile document.</summary>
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

    /// <summary>Seconds left: the duration minus the whole seconds since activation; an ended shield becomes
    /// <see cref="eShieldType.None"/> and gives 0. (Reporting the end to the server comes with the shields feature.)</summary>
    public long TimeRemaining
    {
        get
        {
            if (CurrentActiveShieldType == eShieldType.None)
                return 0;
            long left = Korvane.Rules.Shields.ShieldRule.SecondsLeft(CurrentActiveShieldType.ToString(), ActiveShieldTime, ShieldActivateTicks,
                player.MyProfile.Clock.UtcNow);
            if (left > 0)
                return left;
            CurrentActiveShieldType = eShieldType.None;
            ActiveShieldTime = 0;
            return 0;
        }
    }

    public bool IsShieldActive => TimeRemaining > 0;
}
