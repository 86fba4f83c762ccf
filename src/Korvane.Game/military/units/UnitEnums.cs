namespace Korvane.Game.military;

/// <summary>The command a unit kind belongs to: the configuration list it came from.</summary>
public enum eUnitCommandType
{
    Army = 0,
    Navy = 1,
    Airforce = 2,
    Missiles = 3,
    Defense = 4,
}

/// <summary>What a unit kind is; the key of mercenary bonuses and of the matchup table.</summary>
public enum eUnitType
{
    None = 0,
    Infantry = 1,
    Tactical = 2,
    ArmoredVehicle = 3,
    Artillary = 4,
    Defense = 5,
}

public enum eUnitSpeed
{
    VeryFast = 0,
    Fast = 1,
    Normal = 2,
    Slow = 3,
    VerySlow = 4,
}

/// <summary>The three stats that bonuses raise.</summary>
public enum eStats
{
    Attack = 0,
    Defense = 1,
    Health = 2,
}

public enum eCurrencyType
{
    Cash = 0,
    Gold = 1,
}

/// <summary>Configuration names members by their exact text, case included.</summary>
internal static class UnitEnumNames
{
    public static T Parse<T>(string? name, string what) where T : struct, Enum =>
        !string.IsNullOrEmpty(name) && !name.Contains(',') && Enum.TryParse(name, ignoreCase: false, out T value) && Enum.IsDefined(value)
        && !char.IsDigit(name.TrimStart('-')[0])
            ? value
            : throw new InvalidDataException($"{what} \"{name}\" is no {typeof(T).Name} member");
}
