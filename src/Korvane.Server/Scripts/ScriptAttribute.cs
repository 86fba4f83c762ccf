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

    /// <summary>A JSON attribute, written out, holds at most this many bytes (a document's own bound).</summary>
    public const int MaxJsonBytes = 64 * 1024;

    /// <summary>A text list holds at most this many texts, each an id.</summary>
    public const int MaxListCount = 1000;

    /// <summary>The longest text this attribute may hold, by what it holds: a chat message, a feed message, an
    /// e-mail, a display name, a password, a list of ids joined by ","; any other text is an id, code or key.</summary>
    public int MaxTextLength => Name switch
    {
        "msg" or "feedMsg" => global::Korvane.Rules.Social.ChatRules.MaxLength,
        "email" => global::Korvane.Server.Accounts.EmailCodes.MaxEmailLength,
        "name" => global::Korvane.Server.Accounts.AccountRequests.MaxNameLength,
        "password" => global::Korvane.Server.Scripts.Accounts.SaveEmailPassword.MaxPasswordLength,
        _ when Name.EndsWith("Ids", StringComparison.Ordinal) => MaxListCount / 10 * (ScriptInput.MaxIdLength + 1),
        _ => ScriptInput.MaxIdLength,
    };

    /// <summary>Whether a well-formed value of this attribute's type is within its bounds.</summary>
    public bool IsWithinBounds(EventAttribute attribute)
    {
        switch (Type)
        {
            case AttributeType.Text:
                return !attribute.TryGetText(out var text) || text.Length <= MaxTextLength;
            case AttributeType.TextList:
                return !attribute.TryGetTextList(out var list) || (list.Count <= MaxListCount && list.All(t => t.Length <= ScriptInput.MaxIdLength));
            case AttributeType.Json:
                return attribute.Value is null || System.Text.Encoding.UTF8.GetByteCount(attribute.Value.ToJsonString()) <= MaxJsonBytes;
            default:
                return true;
        }
    }
}
