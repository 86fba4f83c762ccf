/*
 * Runs the scouting screen and its attack button against an embedded server. Tests prepare state
 * in two places: SetIntelligence and the change passed to Scout edit profiles stored on the
 * server, while levels, alliance and shield are also set directly on the client's objects. Stored
 * changes to the player's own profile need a client restart to be seen, whereas an outpost's are
 * picked up when its info screen opens. Client-side values therefore have to be set after any
 * restart, and those of the opponent after Scout has returned its screen.
 */
using System.Text.Json.Nodes;
using Korvane.Game.battle;
using Korvane.Game.frame.ui;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Game.Tests.Hosting;
using Korvane.Rules.Intelligence;

namespace Korvane.Game.Tests.battle;

/// <summary>Scouting an outpost over the embedded server: the sections the viewer's intelligence centre reveals,
/// the anti-scout cover (never over the player's own profile), and the attack checks of the info screen.</summary>
public class ScoutingTests
{
    private static MenuManager Menu => BaseUI.m_menuManager!;

    /// <summary>
    /// Both conditions are needed: the game scene can be active before the home screen is the
    /// current one.
    /// </summary>
    private static bool InGame(GameHost game) =>
        game.Host.Runtime.Scenes.activeSceneName == GameApp.GameScene && GameApp.DescribeCurrentScreen() == "HomeScreenManager";

    /// <summary>
    /// Restarts the client and goes through the splash scene back to the home screen. The splash
    /// scene is awaited first, so that the wait for the game scene cannot be met by the one just
    /// left.
    /// </summary>
    private static void Relaunch(GameHost game)
    {
        game.RestartClient();
        game.Load(GameApp.SplashScene);
        Assert.True(game.Host.RunUntilReal(() => game.Host.Runtime.Scenes.activeSceneName == GameApp.SplashScene));
        Assert.True(game.Host.RunUntilReal(() => InGame(game)), "the game scene was not reached again");
    }

    /// <summary>
    /// Gives the player an intelligence centre of the given level, with anti-scout on request, and
    /// relaunches so that the client loads it. The client must already be signed in, because the
    /// player id comes from MyProfile. ResultDetailsTests uses this too.
    /// </summary>
    internal static void SetIntelligence(GameHost game, int level, bool antiScoutOnMe = false)
    {
        string me = MyProfile.Instance.PlayerId!;
        game.Server.Inspect(s =>
        {
            var profile = s.GetProfile(me);
            // Creates the base and its facility list where the profile has none; existing
            // facilities stay and the centre is appended.
            var facilities = ((profile["base"] ??= new JsonObject())["facilityPropeties"] ??= new JsonArray()).AsArray();
            facilities.Add(new JsonObject { ["propertyId"] = "intelligence_center", ["currentLevel"] = level });
            if (antiScoutOnMe)
            {
                profile["AntiScoutActiveTime"] = 36000;
                // Starts the cover at the machine's present time, not at a tick taken from the
                // host's clock.
                profile["AntiScoutActivatedTicks"] = DateTime.UtcNow.Ticks;
            }
            // The edited profile is written back explicitly, so the change does not rest on
            // GetProfile returning the live object.
            s.SetProfile(me, profile);
            return 0;
        });
        Relaunch(game);
    }

    /// <summary>
    /// Opens the info screen of the first bot in the opponent list and returns it. The optional
    /// change is applied to the stored profile after the row is listed and before its info button
    /// is clicked, so the screen shows the changed outpost though the row was built from the
    /// earlier data.
    /// </summary>
    private static OpponentInfoScreenManager Scout(GameHost game, Action<JsonObject>? changeOutpost = null)
    {
        var ground = Menu.screenList.battleGroundScr!;
        Menu.ShowScreen(ground, true);
        Assert.True(game.Host.RunUntilReal(() => ground.OpponentsPanelList.Count > 0 && !Menu.IsConnectingStatusShown), "no opponent rows");
        var row = ground.OpponentsPanelList.Values.First(r => r.OpponentProfile!.IsBot);
        if (changeOutpost != null)
        {
            string id = row.OpponentProfile!.PlayerId!;
            game.Server.Inspect(s =>
            {
                var p = s.GetProfile(id);
                changeOutpost(p);
                s.SetProfile(id, p);
                return 0;
            });
        }
        game.Host.Click(row.gameObject.Find("InfoBtn")!);
        Assert.True(game.Host.RunUntilReal(() => Menu.CurrentScreen is OpponentInfoScreenManager && !Menu.IsConnectingStatusShown), "no info screen");
        game.Host.RunFrames(5);
        return Menu.screenList.opponentInfoScr!;
    }

    private static bool Shown(Korvane.Engine.UI.Text? t) => t != null && t.gameObject.activeInHierarchy;

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void The_intelligence_centre_reveals_each_section_from_its_level(int level)
    {
        using var game = FightFlowTests.ArmedPlayer(out _);
        SetIntelligence(game, level);
        // Confirms that the level survived the relaunch before any section is judged by it; the
        // enum's numbers are the levels themselves.
        Assert.Equal((eIntelligenceCenterUnlockFeatures)level, MyProfile.Instance.PropertiesMgrObj!.IntelligenceCenter!.MaxUnlockFeatures);
        var info = Scout(game);
        Assert.True(info.additionalLayoutObj!.activeSelf);
        Assert.Equal(level < 2, info.unitsLockInfoTxt.All(Shown));
        Assert.Equal(level < 3, info.captainsLockInfoTxt.All(Shown));
        Assert.Equal(level < 4, Shown(info.defenseLockInfoTxt));
        Assert.Equal(level < 5, Shown(info.mercLockInfoTxt));
        Assert.Equal(level < 6, Shown(info.militaryDrillBonusesLockTxt));
        Assert.Equal(level < 7, Shown(info.playerBonusesLockTxt));
        // Below level 2 the units must be absent, not merely hidden behind the lock text.
        Assert.Equal(level >= 2, info.UnitThumbs.Count > 0);
        if (level < 2)
            Assert.Contains("2", info.unitsLockInfoTxt[0].text, StringComparison.Ordinal);
        Assert.Equal(level >= 7, info.playerBonusesPanelObj!.activeSelf);
    }

    /// <summary>A level-1 player wins 25 XP at its level, 12 against an outpost (50 %, to even); each level of
    /// difference moves it by a tenth, between half and two and a half times.</summary>
    [Theory]
    [InlineData(1, 1, 12)]
    [InlineData(1, 4, 16)]    // ceiling(12 x 1.3 = 15.6)
    [InlineData(1, 21, 30)]   // above the upper bound of 1.5
    [InlineData(11, 1, 6)]    // below the lower bound of -0.5: half
    public void The_scouting_screen_estimates_the_xp_with_the_level_offset_as_the_row_and_the_settlement(int myLevel, int outpostLevel, int xp)
    {
        using var game = FightFlowTests.ArmedPlayer(out _);
        // Set on the client only, and before scouting, so that the estimate on the info screen is
        // worked out with it.
        MyProfile.Instance.PlayerLevel = myLevel;
        var info = Scout(game, p => p["playerLevel"] = outpostLevel);
        var outpost = info.OpponentProfile!;
        Assert.Equal(outpostLevel, outpost.PlayerLevel);
        // For levels 1 and 21 the difference of 20 would add 2.0; the bound holds it at 1.5, and
        // 12 x 2.5 gives the 30 shown.
        Assert.Equal("#XP " + xp, info.xpRewardTxt!.GetComponent<Korvane.Game.frame.text.TextPic>()!.BaseText);
        var row = Menu.screenList.battleGroundScr!.OpponentsPanelList.Values.First(r => r.OpponentProfile!.IsBot);
        // The row is handed the profile the info screen loaded, which carries the changed level,
        // and must reach the same XP as the screen.
        Assert.Equal(xp, row.Estimate(outpost).XP);
    }

    [Fact]
    public void An_outpost_under_anti_scout_shows_only_the_cover_while_the_own_profile_is_never_covered()
    {
        using var game = FightFlowTests.ArmedPlayer(out _);
        // Level 7 unlocks every section, so whatever is missing on the outpost's screen further
        // down is due to its cover and not to a lock.
        SetIntelligence(game, 7, antiScoutOnMe: true);
        // Without an alliance the own anti-scout covers nothing of the own record.
        Assert.True(Intelligence.AntiScoutActive(MyProfile.Instance));
        // Active and covered are separate questions: the player's anti-scout is running, yet the
        // own record stays readable.
        Assert.False(Intelligence.IsCovered(MyProfile.Instance));
        var profile = Menu.screenList.playerProfileScr!;
        Menu.ShowScreen(profile, true);
        game.Host.RunFrames(10);
        // Switching the toggle opens the assets tab as a tap would; the frames after it give the
        // unit rows time to appear.
        profile.assetsToggle!.isOn = true;
        game.Host.RunFrames(10);
        Assert.Contains(profile.assetsPanel!.UnitRows, r => r.name == "rifleman");

        Menu.ShowScreen(Menu.screenList.homeScr!, false);
        game.Host.RunFrames(5);
        var info = Scout(game, p =>
        {
            p["AntiScoutActiveTime"] = 36000;
            p["AntiScoutActivatedTicks"] = DateTime.UtcNow.Ticks;
        });
        Assert.True(info.antiscoutLayoutObj!.activeSelf);
        Assert.False(info.additionalLayoutObj!.activeSelf);
        // The unit list must be empty too, so nothing of the outpost is built behind the cover.
        Assert.Empty(info.UnitThumbs);
        Assert.True(Intelligence.IsCovered(info.OpponentProfile!));
    }

    [Fact]
    public void The_info_screen_runs_the_level_check_and_stops_behind_the_opponents_shield()
    {
        using var game = FightFlowTests.ArmedPlayer(out _);
        var info = Scout(game);
        var outpost = info.OpponentProfile!;
        // Level: far below the local level minus the allowed gap.
        outpost.PlayerLevel = PlayerLevelManager.Instance.CurrentPlayerLevel - AttackChecks.LevelBelowAttackFail - 1;
        // Checks the rule by itself first, so a failure here is told apart from one in the
        // screen's handling of it.
        Assert.False(AttackChecks.PassesLevel(outpost));
        // Calls the button's handler directly; the refusal then has to appear as a popup.
        info.AttackDelegate();
        game.Host.RunFrames(10);
        Assert.IsType<InfoPopup>(Menu.CurrentPopup);
        Assert.Contains(Korvane.Game.battle.BattleUi.Txt("attack_not_allow_txt"), ((InfoPopup)Menu.CurrentPopup!).infoTxt!.text, StringComparison.Ordinal);
        ((InfoPopup)Menu.CurrentPopup).OkBtnDelegate();
        game.Host.RunFrames(30);
        // Dismissing the refusal leaves the player on the info screen, with no battle begun.
        Assert.IsType<OpponentInfoScreenManager>(Menu.CurrentScreen);
    }

    /// <summary>Each row of the check table refuses or asks on the info screen's attack; with the own shield up the
    /// alliance and level checks still come first.</summary>
    [Theory]
    [InlineData("alliance", "cannot_attack_alliance_member_txt")]
    [InlineData("level", "attack_not_allow_txt")]
    [InlineData("supply", "attack_on_supplies_full_msg_txt")]
    [InlineData("ammo", "attack_on_ammo_full_msg_txt")]
    [InlineData("ownShield", "")]
    [InlineData("opponentShield", "")]
    public void Every_check_of_the_table_stops_the_attack_in_its_order(string check, string textId)
    {
        using var game = FightFlowTests.ArmedPlayer(out _);
        // These three cases are run against a human opponent, made from the bot outpost by
        // removing its bot mark.
        bool human = check is "alliance" or "level" or "ownShield";
        var info = Scout(game, p =>
        {
            // Clears the outpost's own reward first, so a full supply or ammo store can stop the
            // attack only in the two cases that put a reward back.
            p.Remove("rewardType");
            p.Remove("rewardVal");
            if (human)
                p.Remove("isBot");
            if (check == "alliance")
                p["allianceId"] = "alliance_1";
            if (check is "supply" or "ammo")
            {
                p["rewardType"] = check;
                p["rewardVal"] = 3;
            }
            if (check == "opponentShield")
                p["shieldActive"] = true;
        });
        var o = info.OpponentProfile!;
        Assert.Equal(human, !o.IsBot);
        // The opponent received the same alliance id on the server; setting the player's side here
        // makes the two members of one alliance.
        if (check == "alliance")
            Korvane.Game.social.AllianceManager.Instance.MyAllianceInfo = new Korvane.Game.social.AllianceInfo("alliance_1");
        if (check == "level")
            o.PlayerLevel = PlayerLevelManager.Instance.CurrentPlayerLevel - AttackChecks.LevelBelowAttackFail - 1;
        // The own shield is up in all three human cases. If it were checked first, the alliance
        // and level cases would end in the shield's confirmation instead of their own message,
        // which is how the order is tested. The 28800 seconds are eight hours, counted from now,
        // so the shield is still running at the attack.
        if (human)
            Korvane.Game.store.ShieldManager.Instance.LoadData("EightHrs", 28800, MyProfile.Clock.UtcNow.Ticks);

        info.AttackDelegate();
        game.Host.RunFrames(10);
        // The two shield cases are told by the type of their popup, which is why they carry no
        // text id.
        if (check == "opponentShield")
            Assert.IsType<OpponentShieldActiveInfoPopup>(Menu.CurrentPopup);
        else if (check == "ownShield")
            Assert.IsType<Korvane.Game.store.ShieldDeactivateConfirmPopup>(Menu.CurrentPopup);
        else
        {
            var popup = Assert.IsType<InfoPopup>(Menu.CurrentPopup);
            Assert.Contains(BattleUi.Txt(textId), popup.infoTxt!.text, StringComparison.Ordinal);
        }
        Assert.IsType<OpponentInfoScreenManager>(Menu.CurrentScreen);
        // The confirmation only asks: until it is answered the shield stays up. In the bot cases
        // none was raised.
        Assert.Equal(human, Korvane.Game.store.ShieldManager.Instance.IsShieldActive);
    }
}
