using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Game.backend.config;
using Korvane.Game.backend.requests;
using Korvane.Game.player;
using Korvane.Rules.Content;
using Korvane.Rules.Social;

namespace Korvane.Game.social.referrals;

/// <summary>One player this player referred: who, his level, and how many of his milestones the referrer has
/// claimed (the next claimable milestone is the one of that index).</summary>
public sealed class ReferralInfo
{
    private int m_referralRewardClaimCount;

    public ReferralInfo(JsonObject data)
    {
        Player = new PlayerBasicInfo(data);
        PlayerLevel = (int)JsonRead.OptionalLong(data, "playerLevel", 0);
        m_referralRewardClaimCount = (int)JsonRead.OptionalLong(data, "referralRewardClaimCount", 0);
    }

    public PlayerBasicInfo Player { get; }
    public string ID => Player.ID;
    public int PlayerLevel { get; }

    /// <summary>The milestones claimed for this player; a new count is sent to the server, which checks it.</summary>
    public int ReferralRewardClaimCount
    {
        get => m_referralRewardClaimCount;
        set
        {
            m_referralRewardClaimCount = value;
            ServerUpdates.UpdateReferralRewardClaim(ID, value);
        }
    }
}

/// <summary>The referral milestones (from the tuning table, fixed at first use) and the players this one referred,
/// as the server last listed them.</summary>
public sealed class ReferralSystem
{
    /// <summary>The saved count of the referred player's own claimed milestones.</summary>
    public const string SelfClaimCountKey = "selfReferralRewardClaimCount";

    /// <summary>How a milestone's gold names its source to the server.</summary>
    public static string ReferralSource(string referredId, int index) => $"referral:{referredId}:{index}";
    public static string SelfSource(int index) => $"selfReferral:{index}";

    private static ReferralSystem? s_instance;

    static ReferralSystem() => StaticState.RegisterReset(() => s_instance = null);

    public static ReferralSystem Instance => s_instance ??= new ReferralSystem();

    private readonly List<ReferralInfo> m_referralInfoList = [];

    private ReferralSystem()
    {
        var tuning = GameConfigDataManager.Instance.ConfigDataList;
        Rules = ReferralRules.FromTuning(name => tuning.GetValueOrDefault(name));
    }

    public ReferralRules Rules { get; }
    public IReadOnlyList<int> ReferralRewardTargetPlayerLevels => Rules.Levels;
    public IReadOnlyList<int> ReferralRewards => Rules.Gold;
    public List<ReferralInfo> ReferralInfoList => m_referralInfoList;

    /// <summary>Empties the list and asks the server for it again; <paramref name="callback"/> runs after the reply,
    /// also after an error.</summary>
    public void LoadData(Action callback)
    {
        m_referralInfoList.Clear();
        ServerUpdates.GetReferrals(data =>
        {
            foreach (var row in data?["referralProfiles"] as JsonArray ?? [])
            {
                if (row is JsonObject o && o["_id"] is JsonValue)
                    m_referralInfoList.Add(new ReferralInfo(o));
            }
            callback();
        });
    }
}
