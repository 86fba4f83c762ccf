/*
 * Holds a player's id, name and avatar, given directly or read from a JSON object; the id is fixed
 * at construction, while name and avatar can be replaced later.
 */
using System.Text.Json.Nodes;
using Korvane.Game.backend.config;

namespace Korvane.Game.player;

/// <summary>The small record (id, name, avatar) of a player whose full profile is not loaded.</summary>
public sealed class PlayerBasicInfo
{
    private readonly string m_id;
    private string m_name;
    private string m_avatarImgName;

    public PlayerBasicInfo(string id, string name, string avatarImgName)
    {
        m_id = id;
        m_name = name;
        m_avatarImgName = avatarImgName;
    }

    /// <summary>
    /// The id must be present; a missing name becomes empty and a missing avatar becomes
    /// "profile_picture".
    /// </summary>
    public PlayerBasicInfo(JsonObject data)
        : this(JsonRead.RequiredString(data, "_id"), JsonRead.OptionalString(data, "playerName") ?? "",
            JsonRead.OptionalString(data, "avatarImageName", "profile_picture")!)
    {
    }

    public string ID => m_id;

    public string Name { get => m_name; set => m_name = value; }

    public string AvatarImgName { get => m_avatarImgName; set => m_avatarImgName = value; }
}
