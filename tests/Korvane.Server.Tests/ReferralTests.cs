using System.Text.Json.Nodes;
using Korvane.Wire;
using static Korvane.Server.Tests.Requests;

namespace Korvane.Server.Tests;

/// <summary>
/// Referral codes and their milestone gold on the server: a code records the referral once, never the player's own
/// or a second one; the referrer's claims go one milestone at a time once the referred player has reached it, and
/// each milestone's gold (referrer's and referred player's) is paid once. The served milestones are levels 3, 5,
/// 10, 15 and 20 with 10, 20, 50, 100 and 200 gold; a code may be entered up to level 10.
/// </summary>
public sealed class ReferralTests : IDisposable
{
    private readonly ManualTime m_time = new(new DateTimeOffset(2031, 3, 1, 12, 0, 0, TimeSpan.Zero));
    private readonly BackendServer m_server;
    private readonly List<(ServerConnection Connection, string Id)> m_players = [];
    private int m_sent;

    public ReferralTests() => m_server = new BackendServer(new ServerOptions { Time = m_time });

    public void Dispose() => m_server.Dispose();

    private int Player(int level)
    {
        var (connection, id, _) = SignIn(m_server, "referral-device-" + m_players.Count);
        m_players.Add((connection, id));
        SetLevel(m_players.Count - 1, level);
        return m_players.Count - 1;
    }

    private void SetLevel(int player, int level) => m_server.Inspect(s =>
    {
        var profile = s.GetProfile(m_players[player].Id);
        profile["playerLevel"] = level;
        s.SetProfile(m_players[player].Id, profile);
        var values = s.GetScriptData(m_players[player].Id);
        values["CurrentPlayerLevel"] = level;
        s.SetScriptData(m_players[player].Id, values);
        return 0;
    });

    private string Id(int player) => m_players[player].Id;

    private ReplyEnvelope Send(int player, string shortCode, params (string, EventAttribute)[] attributes) =>
        Requests.Send(m_players[player].Connection, Event(shortCode, attributes), durable: true, id: "q" + ++m_sent, sequence: m_sent);

    private JsonObject Data(ReplyEnvelope reply)
    {
        Assert.False(reply.HasErrors, reply.Error?.ToJsonString());
        return reply.ScriptData!;
    }

    private string Code(int player) => (string)Data(Send(player, "GetReferralCode"))["referralCode"]!;

    private string Validate(int player, string code) =>
        (string)Data(Send(player, "ValidateReferralCode", ("referralCode", EventAttribute.Text(code))))["status"]!;

    private ReplyEnvelope Claim(int referrer, int referred, int count) => Send(referrer, "UpdateReferralRewardClaim",
        ("referralId", EventAttribute.Text(Id(referred))), ("referralRewardClaimCount", EventAttribute.Int32(count)));

    private ReplyEnvelope Gold(int player, long amount, string source) =>
        Send(player, "UpdateGold", ("quantity", EventAttribute.Int64(amount)), ("source", EventAttribute.Text(source)));

    private long GoldOf(int player) => m_server.Inspect(s => s.GetAccount(Id(player))!.Gold);

    [Fact]
    public void A_code_records_one_referral_and_refuses_the_players_own_a_second_and_an_unknown_one()
    {
        int referrer = Player(12), other = Player(8), referred = Player(2), veteran = Player(11);
        string code = Code(referrer);
        Assert.Equal(code, Code(referrer));
        Assert.Equal("invalid", Validate(referrer, code));
        Assert.Equal("invalid", Validate(referred, "NOSUCHCODE"));
        // Above the level up to which a code may be entered.
        Assert.Equal("invalid", Validate(veteran, code));
        var valid = Data(Send(referred, "ValidateReferralCode", ("referralCode", EventAttribute.Text(code.ToLowerInvariant()))));
        Assert.Equal("valid", (string)valid["status"]!);
        Assert.Equal("Guest referral-device-0", (string)valid["playerName"]!);
        // The same code again answers as before; another player's code cannot take the referral over.
        Assert.Equal("valid", Validate(referred, code));
        Assert.Equal("invalid", Validate(referred, Code(other)));
        var rows = (JsonArray)Data(Send(referrer, "GetReferrals"))["referralProfiles"]!;
        var row = Assert.Single(rows)!.AsObject();
        Assert.Equal(Id(referred), (string)row["_id"]!);
        Assert.Equal(2, (long)row["playerLevel"]!);
        // The start-up data names the referrer and the code.
        var profile = (JsonObject)Data(Send(referred, "FirstApiCombineCall", ("bundleId", EventAttribute.Text("b")), ("lang", EventAttribute.Text("English")),
            ("currentDate", EventAttribute.Text("20310301"))))["profile"]!;
        Assert.Equal("Guest referral-device-0", (string)profile["referredBy"]!);
    }

    [Fact]
    public void A_code_refers_at_most_ten_players()
    {
        int referrer = Player(12);
        string code = Code(referrer);
        for (int i = 0; i < 10; i++)
            Assert.Equal("valid", Validate(Player(1), code));
        Assert.Equal("limitReached", Validate(Player(1), code));
    }

    [Fact]
    public void The_referrer_claims_each_reached_milestone_once_in_turn_and_is_paid_its_gold_once()
    {
        int referrer = Player(12), referred = Player(2);
        Assert.Equal("valid", Validate(referred, Code(referrer)));
        string source0 = $"referral:{Id(referred)}:0";
        // Not reached yet (level 2 of 3): refused, and no gold for it.
        Assert.True(Claim(referrer, referred, 1).HasErrors);
        Assert.True(Gold(referrer, 10, source0).HasErrors);
        SetLevel(referred, 12);
        // Two milestones at once, or the count going back, are refused; one at a time above its level is accepted.
        Assert.True(Claim(referrer, referred, 2).HasErrors);
        Assert.False(Claim(referrer, referred, 1).HasErrors);
        Assert.True(Gold(referrer, 11, source0).HasErrors);
        Assert.False(Gold(referrer, 10, source0).HasErrors);
        Assert.True(Gold(referrer, 10, source0).HasErrors);
        Assert.True(Gold(referrer, 20, $"referral:{Id(referred)}:1").HasErrors);
        Assert.False(Claim(referrer, referred, 2).HasErrors);
        Assert.False(Gold(referrer, 20, $"referral:{Id(referred)}:1").HasErrors);
        Assert.False(Claim(referrer, referred, 3).HasErrors);
        // Milestone 3 is level 15: not reached at 12.
        Assert.True(Claim(referrer, referred, 4).HasErrors);
        Assert.Equal(30, GoldOf(referrer));
        // Another player cannot claim for a referral that is not theirs.
        int stranger = Player(12);
        Assert.True(Claim(stranger, referred, 4).HasErrors);
        Assert.True(Gold(stranger, 10, source0).HasErrors);
    }

    [Fact]
    public void A_referred_player_is_paid_each_own_milestone_once_in_turn_at_or_above_its_level()
    {
        int referrer = Player(12), referred = Player(2), loner = Player(12);
        Assert.True(Gold(loner, 10, "selfReferral:0").HasErrors);
        Assert.Equal("valid", Validate(referred, Code(referrer)));
        Assert.True(Gold(referred, 10, "selfReferral:0").HasErrors);
        SetLevel(referred, 6);
        Assert.True(Gold(referred, 20, "selfReferral:1").HasErrors);
        Assert.False(Gold(referred, 10, "selfReferral:0").HasErrors);
        Assert.True(Gold(referred, 10, "selfReferral:0").HasErrors);
        Assert.False(Gold(referred, 20, "selfReferral:1").HasErrors);
        Assert.True(Gold(referred, 50, "selfReferral:2").HasErrors);
        Assert.Equal(30, GoldOf(referred));
    }
}
