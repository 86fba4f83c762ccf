namespace Korvane.Rules.Social;

/// <summary>What the leader's settings cost and accept: renaming and a new short code for a fixed gold price, a
/// logo for the tuning value "change_alliance_logo_cost" (this default until read), a code of 3 to 5 letters or
/// digits.</summary>
public static class AllianceSettingsRules
{
    public const int RenamePrice = 50;
    public const int LogoPriceDefault = 50;
    public const int MinCodeLength = 3;
    public const int MaxCodeLength = 5;

    public static bool IsValidCode(string code) =>
        code.Length is >= MinCodeLength and <= MaxCodeLength && code.All(char.IsAsciiLetterOrDigit);
}
