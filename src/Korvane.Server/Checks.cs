namespace Korvane.Server;

/// <summary>Input checks shared by the request handlers; JSON lets any text field arrive as null.</summary>
internal static class Checks
{
    public static bool IsText(string? value, int maxLength) => !string.IsNullOrEmpty(value) && value.Length <= maxLength;

    /// <summary>Short codes and item names become folder names and keys: letters, digits and "_" only.</summary>
    public static bool IsShortCode(string? value) =>
        IsText(value, 100) && value!.All(c => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_');

    public static string Clip(string value, int maxLength) => value.Length <= maxLength ? value : value[..maxLength];
}
