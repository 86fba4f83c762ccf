using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Game.backend.config;
using Korvane.Game.backend.storage;
using Korvane.Game.campaign;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Game.Tests.Backend;
using Korvane.Game.Tests.Hosting;
using Korvane.Game.Tests.config;

namespace Korvane.Game.Tests.missions;

/// <summary>The tutorial's driver on the game scene over the real server, led by a small table of its own that names
/// real screens, popups and controls: the comic, the commander's name, a bar's tab, a control the scene lacks and
/// the narrator, and a side introduction on the bank screen.</summary>
public class TutorialDriverTests
{
    private const string Table = """
        { "ftue_steps": [
          { "step": 1, "active_screen": "home_title", "active_panel_or_popup": "ComicPopup", "interactive_object": "NextBtn", "short_code": "comic" },
          { "step": 2, "active_screen": "home_title", "active_panel_or_popup": "CommanderNamePopup", "interactive_object": "CommanderNameInput" },
          { "step": 3, "active_screen": "home_title", "active_panel_or_popup": "CommanderNamePopup", "interactive_object": "ContinueBtn" },
          { "step": 4, "active_screen": "menu_title", "interactive_object": "HomeTab" },
          { "step": 5, "active_screen": "home_title", "interactive_object": "NoSuchControl" },
          { "step": 6, "active_screen": "home_title", "active_panel_or_popup": "NPCOneTextPopup", "interactive_object": "ContinueBtn", "text_id": "comic_panel_1_txt" },
          { "step": 221, "active_screen": "bank_title", "active_panel_or_popup": "NPCOneTextPopup", "interactive_object": "ContinueBtn", "text_id": "comic_panel_2_txt" }
        ] }
        """;

    private sealed class Tutorial : IDisposable
    {
        public readonly ConnectedGame G = new();
        public readonly Korvane.Game.Platform.MemoryAnalyticsService Analytics = new();

        public Tutorial()
        {
            Korvane.Game.Platform.CustomAnalyticsEvent.Service = Analytics;
            GameFixture.Enter(G, new PlayerSetUp
            {
                Name = "Recruit", Tutorial = true, LoadLanguage = true, AfterConfig = LoadTable, Frames = 4,
                // A new player's base: nothing built yet.
                Profile = """ "maxSupply": 10, "maxAmmo": 20, "base": { "facilityPropeties": [], "incomePropeties": [] } """,
            });
            Settle();
        }

        public static void LoadTable() => FTUEConfigManager.Instance.LoadData(JsonNode.Parse(Table)!.AsObject());

        public MenuManager Menu => GameFixture.Menu(G);
        public FTUEManager Driver => Menu.ftueMgr!;
        public int Step => FTUEConfigManager.Instance.CurrentStep;
        public int Saved => ServerPlayerPref.GetInt(FTUEConfigManager.CurrentStepKey, 1);

        /// <summary>Runs until the driver points (or has nothing left to show).</summary>
        public void Settle() => G.Host.RunUntil(() => Driver.HandTarget != null || FTUEConfigManager.Instance.IsFTUECompleted && !Driver.IsPreparing, 10);

        public void TapHand()
        {
            var target = Driver.HandTarget ?? throw new InvalidOperationException($"the hand points at nothing at step {Step}");
            G.Host.Click(target);
            G.Host.Advance(0.5);
            Settle();
        }

        /// <summary>The game again from its configuration load, as a restart does, on the saved values.</summary>
        public void Restart()
        {
            Assert.True(ConfigManager.LoadABConfig(ServedBundle.Load(), _ => { }), ConfigManager.LastLoadError);
            LoadTable();
            G.Game.Load(GameApp.GameScene);
            G.Host.RunFrames(4);
            Settle();
        }

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void A_new_player_is_led_by_the_hand_through_every_step_and_only_the_hand_s_control_answers()
    {
        using var t = new Tutorial();
        var menu = t.Menu;
        Assert.Equal(1, t.Step);
        Assert.IsType<ComicPopup>(menu.CurrentPopup);
        Assert.Equal("NextBtn", t.Driver.HandTarget!.name);
        Assert.True(t.Driver.HandTurned);
        Assert.Contains(t.Analytics.Events, e => e.Name == "ftue" && (int)e.Parameters["ftue_step"]! == 1 && (string?)e.Parameters["ftue_short_code"] == "comic");
        Assert.NotEqual("0", EngineRuntime.Current!.Preferences.GetString(FTUEConfigManager.StartTicksKey, "0"));
        // The opening base shows at once and the server holds it, given free.
        t.G.Host.RunUntil(() => t.G.Server.Inspect(s => Korvane.Server.Economy.Sources.FacilityLevel(s.GetProfile(t.G.PlayerId), "intelligence_center")) == 1, 10);
        Assert.All(Korvane.Rules.Campaign.TutorialBase.Facilities, id =>
            Assert.Equal(1, MyProfile.Instance.PropertiesMgrObj!.FacilityPropertyInfoList.Single(f => f.PropertyID == id).CurrentLevel));
        Assert.Equal("1,1,1,1", string.Join(",", Korvane.Rules.Campaign.TutorialBase.Facilities.Select(id =>
            t.G.Server.Inspect(s => Korvane.Server.Economy.Sources.FacilityLevel(s.GetProfile(t.G.PlayerId), id)))));

        // A tap elsewhere (the bottom bar's menu tab, the comic's own box) does nothing.
        t.G.Host.Click(Korvane.Game.frame.hud.BottomPanelBuilder.BarPath + "/MenuTab");
        t.G.Host.Click(GameSceneBuilder.PopupLayer + "/ComicPopup/Box");
        Assert.Same(menu.screenList.homeScr, menu.CurrentScreen);
        Assert.Equal(1, t.Step);

        // The comic moves on without saving; the name field comes next.
        t.TapHand();
        Assert.Equal((2, 1), (t.Step, t.Saved));
        Assert.False(t.Driver.HandTurned);
        var namePopup = Assert.IsType<CommanderNamePopup>(menu.CurrentPopup);
        Assert.Equal("CommanderNameInput", t.Driver.HandTarget!.name);
        t.TapHand();
        t.G.Host.Type("  Iron_Hawk 7!é  ");
        t.G.Host.PressKey(Korvane.Engine.Input.Key.Enter);
        t.Settle();
        Assert.Equal("Iron_Hawk 7", namePopup.EnteredName());
        Assert.Equal(3, t.Step);
        Assert.Equal("ContinueBtn", t.Driver.HandTarget!.name);

        t.TapHand();
        t.G.Host.RunUntil(() => t.Step == 4, 10);
        Assert.Equal("Iron_Hawk 7", MyProfile.Instance.PlayerName);
        Assert.Equal("Iron_Hawk 7", t.G.Server.Inspect(s => s.GetAccount(t.G.PlayerId)!.DisplayName));
        Assert.Equal(4, t.Saved);
        t.Settle();

        // A bar's tab outside the step's screen: the driver shows the screen and points at the tab.
        Assert.Same(menu.screenList.menuScrMgr, menu.CurrentScreen);
        Assert.Equal("HomeTab", t.Driver.HandTarget!.name);
        t.TapHand();

        // Step 5 names a control the scene lacks: the tutorial moves on to the narrator instead of locking up.
        Assert.Equal(6, t.Step);
        Assert.IsType<NPCOneTextPopup>(menu.CurrentPopup);
        Assert.Equal("ContinueBtn", t.Driver.HandTarget!.name);
        t.TapHand();

        // Past the table: input is back everywhere and the day's rewards and goals are offered again.
        Assert.True(FTUEConfigManager.Instance.IsFTUECompleted);
        Assert.Equal(7, t.Saved);
        Assert.Null(t.Driver.HandTarget);
        Assert.False(t.Driver.betweenInputControlPanel!.activeSelf);
        t.G.Host.Click(Korvane.Game.frame.hud.BottomPanelBuilder.BarPath + "/MenuTab");
        Assert.Same(menu.screenList.menuScrMgr, menu.CurrentScreen);
        Assert.Contains(t.Analytics.Events, e => e.Name == "ftue" && (int)e.Parameters["ftue_step"]! == 7 && e.Parameters["ftue_short_code"] == null);
    }

    [Fact]
    public void A_restart_resumes_at_the_saved_step_and_the_comic_shows_again_until_the_name_is_saved()
    {
        using var t = new Tutorial();
        t.TapHand();
        Assert.Equal(2, t.Step);
        t.Restart();
        Assert.Equal(1, t.Step);
        Assert.IsType<ComicPopup>(t.Menu.CurrentPopup);

        FTUEConfigManager.Instance.CurrentStep = 3;
        FTUEConfigManager.Instance.SaveFTUEPrimaryStep();
        t.Restart();
        Assert.Equal(3, t.Step);
        Assert.IsType<CommanderNamePopup>(t.Menu.CurrentPopup);
        Assert.Equal("ContinueBtn", t.Driver.HandTarget!.name);
    }

    [Fact]
    public void The_name_waits_for_the_server_s_answer_before_the_tutorial_moves_on()
    {
        using var t = new Tutorial();
        t.TapHand();
        t.TapHand();
        t.G.Host.Type("Ab");
        t.G.Host.PressKey(Korvane.Engine.Input.Key.Enter);
        t.G.Host.RunFrames(3);
        // Too short: said, and the hand stays on the field.
        Assert.Equal(2, t.Step);
        var popup = Assert.IsType<CommanderNamePopup>(t.Menu.CurrentPopup);
        Assert.Equal("commander_name_error_txt", TextId(popup.statusTxt!.text));

        t.G.Host.Click(popup.commanderNameInput!.gameObject);
        t.G.Host.Type("c");
        t.G.Host.PressKey(Korvane.Engine.Input.Key.Enter);
        t.Settle();
        Assert.Equal(3, t.Step);

        // Out of reach: the popup stays and the step with it until the server has the name.
        t.G.Game.Connection.Outage = true;
        t.TapHand();
        t.G.Host.Advance(2);
        Assert.Same(popup, t.Menu.CurrentPopup);
        Assert.Equal((3, 1), (t.Step, t.Saved));
        t.G.Game.Connection.Outage = false;
        t.G.Host.RunUntil(() => t.Step == 4, 15);
        Assert.Equal((4, 4), (t.Step, t.Saved));
        Assert.Equal("Abc", MyProfile.Instance.PlayerName);
    }

    [Fact]
    public void A_side_intro_plays_once_after_the_tutorial_and_is_only_recorded_during_it()
    {
        using var t = new Tutorial();
        // During the main tutorial the bank's intro is recorded, never played.
        t.Driver.TriggerFTUE(301);
        Assert.Equal(1, t.Step);
        Assert.Contains(301, FTUEConfigManager.Instance.TriggeredSteps);

        FTUEConfigManager.Instance.SkipFTUEStep();
        t.Restart();
        Assert.True(FTUEConfigManager.Instance.IsFTUECompleted);
        Assert.Null(t.Menu.CurrentPopup);

        t.Menu.ShowScreen(t.Menu.screenList.bankScr!, true);
        t.Settle();
        Assert.Equal(221, t.Step);
        Assert.IsType<NPCOneTextPopup>(t.Menu.CurrentPopup);
        t.TapHand();
        Assert.True(FTUEConfigManager.Instance.IsFTUECompleted);
        Assert.Equal("221", ServerPlayerPref.GetString(FTUEConfigManager.TriggeredStepsKey, "")!.Split(',').Last());

        t.Menu.ShowScreen(t.Menu.screenList.homeScr!, false);
        t.Menu.ShowScreen(t.Menu.screenList.bankScr!, true);
        t.G.Host.Advance(1);
        Assert.Null(t.Menu.CurrentPopup);
        Assert.Null(t.Driver.HandTarget);
    }

    [Fact]
    public void A_second_run_replaces_a_waiting_one_and_a_pause_lets_the_quit_dialog_answer()
    {
        using var t = new Tutorial();
        t.TapHand();
        Assert.IsType<CommanderNamePopup>(t.Menu.CurrentPopup);
        // Back to the comic, and on again while that step's run waits to show it: only the last run's popup and hand.
        t.Driver.PrevFTUEStep();
        t.G.Host.RunFrames(4);
        Assert.True(t.Driver.IsPreparing);
        t.Driver.NextFTUEStep();
        t.Settle();
        t.G.Host.Advance(1);
        Assert.IsType<CommanderNamePopup>(t.Menu.CurrentPopup);
        Assert.DoesNotContain(t.Menu.PopupQueue, p => p is ComicPopup);
        Assert.Equal("CommanderNameInput", t.Driver.HandTarget!.name);

        // The back key: the quit dialog opens over the tutorial and takes the answer; No resumes at the same step.
        t.G.Host.PressKey(Korvane.Engine.Input.Key.Back);
        t.G.Host.Advance(0.5);
        Assert.True(t.Driver.IsPaused);
        Assert.IsType<InfoPopup>(t.Menu.CurrentPopup);
        Assert.False(t.Driver.betweenInputControlPanel!.activeSelf);
        t.G.Host.Click(InfoPopupBuilder.BoxPath + "/" + InfoPopupBuilder.YesNoPanel + "/" + InfoPopupBuilder.NoBtn);
        t.G.Host.Advance(0.5);
        t.Settle();
        Assert.False(t.Driver.IsPaused);
        Assert.IsType<CommanderNamePopup>(t.Menu.CurrentPopup);
        Assert.Equal("CommanderNameInput", t.Driver.HandTarget!.name);
    }

    private static string TextId(string shown) =>
        Korvane.Game.frame.text.LangaugesTextManager.Instance.GetTextById("commander_name_error_txt") == shown ? "commander_name_error_txt" : shown;
}
