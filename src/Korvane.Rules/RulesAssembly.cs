namespace Korvane.Rules;

/// <summary>Marks the rules assembly; the rules themselves live in the folders beside this file.</summary>
public static class RulesAssembly
{
    public const string Name = "Korvane.Rules";
}
