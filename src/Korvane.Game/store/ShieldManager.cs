namespace Korvane.Game.store;

/// <summary>The local player's shield as loaded from the profile document; its countdown comes with the shields
/// feature.</summary>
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
}
