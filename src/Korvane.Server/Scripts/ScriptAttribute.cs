using Korvane.Wire;

namespace Korvane.Server.Scripts;

/// <summary>One attribute a script accepts. <see cref="IsOwnPlayerId"/> marks a text that must name the signed-in
/// player, so that no script can be used to change another player's account.</summary>
public sealed record ScriptAttribute(string Name, AttributeType Type, bool Optional = false, bool IsOwnPlayerId = false)
{
    public static ScriptAttribute Text(string name) => new(name, AttributeType.Text);

    public static ScriptAttribute Int32(string name) => new(name, AttributeType.Int32);

    public static ScriptAttribute Int64(string name) => new(name, AttributeType.Int64);

    public static ScriptAttribute Json(string name) => new(name, AttributeType.Json);

    public static ScriptAttribute TextList(string name) => new(name, AttributeType.TextList);

    public static ScriptAttribute OwnPlayerId(string name) => new(name, AttributeType.Text, IsOwnPlayerId: true);

    public ScriptAttribute AsOptional() => this with { Optional = true };
}
