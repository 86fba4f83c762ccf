/*
 * Plays the profile screen's name, avatar, skills and settings features by clicking through a
 * running game, then checks the game's state, the saved preferences and, where it matters, the
 * server's own record. Most tests start a full game with its embedded server and open a tab
 * through the home menu; the logout test uses a lighter scene fixture with a recording backend.
 * Game steps are followed by a settle so the next click meets a finished screen, while answers
 * from the server are awaited in real time.
 */
using Korvane.Game.frame.hud;
using Korvane.Game.backend.config;
using Korvane.Game.player.settings;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Game.Tests.Hosting;
using static Korvane.Game.Tests.frame.ui.DialogGame;

namespace Korvane.Game.Tests.player;

/// <summary>The profile screen's edit-profile, skills and settings, played through the started game on the embedded server.</summary>
public class ProfileScreensTests
{
    /// <summary>
    /// Both prefixes end in a slash, so a child's name is appended directly.
    /// </summary>
    private const string Profile = ProfileScreensBuilder.ProfileCardPath + "/";
    private const string Edit = ProfileScreensBuilder.EditCardPath + "/";

    /// <summary>
    /// Expects the home screen to be showing. Each click is settled before the next, because the
    /// following button belongs to a card or screen the previous click opens. The check in the
    /// middle stops a failed navigation here instead of at some later missing control.
    /// </summary>
    private static void OpenProfile(GameHost game, string tab)
    {
        game.Host.Click(HomeScreenBuilder.MenuBtnPath);
        Settle(game);
        game.Host.Click(BottomPanelBuilder.MenuCardPath + "/" + BottomPanelBuilder.SettingsBtn);
        Settle(game);
        Assert.Same(Menu.screenList.playerProfileScr, Menu.CurrentScreen);
        game.Host.Click(ProfileScreensBuilder.TabPath(tab));
        Settle(game);
    }

    /// <summary>
    /// Reads the server's account, not the game's local balance, which can run ahead of it until
    /// the report is handled.
    /// </summary>
    private static long ServerGold(GameHost game, string id) => game.Server.Inspect(s => s.GetAccount(id)!.Gold);

    [Fact]
    public void A_name_costs_gold_only_once_the_server_accepts_it_and_an_avatar_at_once()
    {
        using var game = Started();
        var me = MyProfile.Instance;
        string id = me.PlayerId!;
        // Gold from a bought pack: the server takes an increase this large only against a validated order, so its
        // side is made up by hand.
        TestMoney.Grant(gold: 500);
        // The game's own report of the grant has to be answered first. Only then does the
        // difference bring the server to exactly 500, whatever part of the report it accepted; a
        // report still on its way could shift the sum afterwards.
        Assert.True(game.Host.RunUntilReal(() => game.Client.PendingDurableCount == 0));
        game.Server.Inspect(s => s.TryAddGold(id, 500 - s.GetAccount(id)!.Gold));
        OpenProfile(game, ProfileScreensBuilder.StatsTab);
        game.Host.Click(Profile + ProfileScreensBuilder.Header + "/" + ProfileScreensBuilder.EditProfileBtn);
        Settle(game);
        var edit = (EditProfileScreenManager)Menu.CurrentScreen!;
        int namePrice = GameConfigDataManager.Instance.GetInt("change_name_cost");
        int avatarPrice = GameConfigDataManager.Instance.GetInt("change_avatar_cost");
        // Nothing has been edited yet, so there is no new name to confirm.
        Assert.False(edit.nameConfirmBtn!.interactable);

        // Typed characters outside the allowed set are dropped; a name of two characters is refused by the server.
        // While the name field has the focus an outside step may take long: the allowed absence is raised.
        Korvane.Game.frame.util.Utility.GameReloadTime = 120;
        game.Host.Click(Edit + ProfileScreensBuilder.NameInput);
        game.Host.RunFrames(2);
        // Focus raises the value from the 120 set above to 300. Starting from 120 also makes the
        // later drop to 30 telling: leaving the field sets its own value and does not put back the
        // earlier one.
        Assert.Equal(300, Korvane.Game.frame.util.Utility.GameReloadTime);
        game.Host.PressKey(Engine.Input.Key.End);
        // Deletes backwards from the end of the text. Presses left over once the field is empty do
        // nothing, so the count only has to cover the starting name.
        for (int i = 0; i < 20; i++)
            game.Host.PressKey(Engine.Input.Key.Backspace);
        game.Host.Type("a<b");
        Assert.Equal("ab", edit.profileNameInput!.text);
        game.Host.PressKey(Engine.Input.Key.Enter);
        Assert.Equal(30, Korvane.Game.frame.util.Utility.GameReloadTime);
        // Two characters are enough for the game to enable the button; the refusal comes from the
        // server.
        Assert.True(edit.nameConfirmBtn.interactable);
        game.Host.Click(Edit + ProfileScreensBuilder.NameConfirmBtn);
        // The answer arrives from the server in real time, so the test waits for the status text
        // instead of advancing a fixed number of frames.
        Assert.True(game.Host.RunUntilReal(() => edit.statusTxt!.text.Length > 0));
        Assert.Equal(ArabicOrPlain("name_not_allowed_txt"), edit.statusTxt!.text);
        // A refused name costs nothing and leaves the old one in place.
        Assert.Equal(500, me.CurrencyBalance.BalanceGold);
        Assert.NotEqual("ab", me.PlayerName);

        edit.profileNameInput.text = "Major_Tom 2";
        game.Host.Click(Edit + ProfileScreensBuilder.NameConfirmBtn);
        Assert.True(game.Host.RunUntilReal(() => me.PlayerName == "Major_Tom 2"));
        // The price is gone by the time the new name shows, so the charge goes with the server's
        // acceptance and not with the click.
        Assert.Equal(500 - namePrice, me.CurrencyBalance.BalanceGold);
        Assert.Equal("Major_Tom 2", game.Server.Inspect(s => s.GetAccount(id)!.DisplayName));

        // The avatar: chosen, confirmed, paid and marked as the current one.
        var rows = edit.AvatarToggleList;
        Assert.Equal(13, rows.Count);
        game.Host.Click(rows["profile_picture3"].gameObject);
        Assert.Equal("profile_picture3", edit.SelectedAvatar);
        game.Host.Click(Edit + ProfileScreensBuilder.AvatarConfirmBtn);
        // There is no wait between the click and these checks: unlike the name, the avatar and its
        // price are applied locally at once. The server's gold is only awaited at the end of the
        // test.
        Assert.Equal("profile_picture3", me.AvatarImageName);
        Assert.Equal(500 - namePrice - avatarPrice, me.CurrencyBalance.BalanceGold);
        // The row of the avatar in use is locked and the confirm button goes off with it, so the
        // same picture cannot be paid for twice.
        Assert.False(rows["profile_picture3"].interactable);
        Assert.True(rows["profile_picture3"].gameObject.Find("current_bg")!.activeSelf);
        Assert.False(edit.avatarConfirmBtn!.interactable);
        Assert.True(game.Host.RunUntilReal(() => ServerGold(game, id) == 500 - namePrice - avatarPrice));
    }

    [Fact]
    public void Too_little_gold_opens_the_gold_shortage_and_changes_nothing()
    {
        // No gold is granted here; the test relies on a fresh player having less than a name
        // change costs.
        using var game = Started();
        var me = MyProfile.Instance;
        OpenProfile(game, ProfileScreensBuilder.StatsTab);
        game.Host.Click(Profile + ProfileScreensBuilder.Header + "/" + ProfileScreensBuilder.EditProfileBtn);
        Settle(game);
        var edit = (EditProfileScreenManager)Menu.CurrentScreen!;
        string before = me.PlayerName!;
        edit.profileNameInput!.text = "Someone";
        edit.NameChangeConfirmDelegate();
        Settle(game);
        var shortage = Assert.IsType<NotEnoughResourcePopup>(Menu.CurrentPopup);
        Assert.Equal(NotEnoughResourcePopup.eResourceType.Gold, shortage.ResourceType);
        // The popup asks for the missing part, not the whole price: with a cost of 100 and a
        // balance of 30 it would show 70.
        Assert.Equal(edit.NameChangeCost - me.CurrencyBalance.BalanceGold, shortage.Quantity);
        // The condition is never true, so this simply runs the game for 0.3 seconds of real time.
        // A rename sent by mistake gets the chance to come back before the name is checked.
        game.Host.RunUntilReal(() => false, 0.3);
        Assert.Equal(before, me.PlayerName);
    }

    [Fact]
    public void A_reset_gives_back_the_points_spent_even_after_the_costs_changed()
    {
        using var game = Started();
        var me = MyProfile.Instance;
        TestMoney.GrantSkillPoints(10);
        TestMoney.Grant(gold: 1000);
        OpenProfile(game, ProfileScreensBuilder.SkillsTab);
        var panel = game.Host.Get(Profile + ProfileScreensBuilder.SkillsPanel).GetComponent<SkillsPanel>()!;
        var tuning = GameConfigDataManager.Instance;
        // Both costs are read before the tuning is changed below, since the points check needs the
        // prices actually paid.
        int supplyCost = tuning.GetInt("supply_upgrade_skill_cost"), attackCost = tuning.GetInt("attack_upgrade_skill_cost");
        int supplyMax = EnergyManager.Instance.MaxSupply;
        // With no points spent there is nothing to give back, so the reset is off until the first
        // upgrade.
        Assert.False(panel.resetBtn!.interactable);

        game.Host.Click(ProfileScreensBuilder.UpgradeBtnPath("Supply"));
        game.Host.Advance(0.1);
        game.Host.Click(ProfileScreensBuilder.UpgradeBtnPath("Attack"));
        // One supply upgrade is worth 2 extra maximum supply and one attack upgrade 1 attack
        // bonus, whatever they cost in points.
        Assert.Equal(supplyMax + 2, EnergyManager.Instance.MaxSupply);
        Assert.Equal(1, me.StatsObj!.AttackBonus);
        Assert.Equal(10 - supplyCost - attackCost, me.SkillPoints);
        Assert.True(panel.resetBtn.interactable);

        // A new bundle doubles the costs: the reset still gives back what was paid.
        tuning.ConfigDataList["supply_upgrade_skill_cost"] = supplyCost * 2;
        tuning.ConfigDataList["attack_upgrade_skill_cost"] = attackCost * 2;
        // Taken before the reset, which rewrites the saved spent and used values, so the gold
        // check compares with the price as it stood when the player clicked.
        int resetCost = panel.ResetCost;
        game.Host.Click(Profile + ProfileScreensBuilder.SkillsPanel + "/" + ProfileScreensBuilder.ResetSkillsBtn);
        Settle(game);
        Assert.IsType<ResetSkillsConfirmPopup>(Menu.CurrentPopup);
        game.Host.Click(ProfileScreensBuilder.ResetPopupPath + "/" + ProfileScreensBuilder.ResetPopupResetBtn);
        Settle(game);
        // A refund worked out from the doubled costs would overshoot: with costs of 1 and 2, 7
        // points are left and 6 would come back, giving 13. Returning the 3 really spent gives 10.
        Assert.Equal(10, me.SkillPoints);
        Assert.Equal(tuning.GetInt("max_supply_count"), EnergyManager.Instance.MaxSupply);
        Assert.Equal(0, me.StatsObj.AttackBonus);
        Assert.Equal(1000 - resetCost, me.CurrencyBalance.BalanceGold);
        // The defaults differ from the expected values on purpose: 1 and 0 can only come from
        // stored entries, not from missing keys.
        Assert.Equal(1, ServerPlayerPref.GetInt(SkillsPanel.ResetUsedKey, 0));
        Assert.Equal(0, ServerPlayerPref.GetInt(SkillsPanel.SpentKey, -1));
        Assert.False(panel.resetBtn.interactable);

        // Leaving the tab uploads the profile fields.
        game.Host.Click(ProfileScreensBuilder.TabPath(ProfileScreensBuilder.StatsTab));
        // The upload is asynchronous and the field may not be in the server's profile yet; the
        // null-conditional read then yields null, which is unequal, and the wait goes on.
        Assert.True(game.Host.RunUntilReal(() => game.Server.Inspect(s => s.GetProfile(me.PlayerId!))["maxSupply"]?.GetValue<int>() == tuning.GetInt("max_supply_count")));
    }

    // Closing the window while the skills tab is shown: the tab's hide step sends the profile fields before the
    // client goes, and the next start has both the points spent and what they bought.
    [Fact]
    public void Closing_the_window_on_the_skills_tab_keeps_the_upgrade_and_the_points_spent_for_the_next_start()
    {
        // A fresh folder per run keeps the two starts below on the same saved data and away from
        // other runs.
        string root = Path.Combine(Path.GetTempPath(), "korvane-tests", "close-" + Guid.NewGuid().ToString("N"));
        var options = new Engine.Hosting.HeadlessOptions { dataFolder = Path.Combine(root, "data"), frameStep = 0.1f, systemLanguage = "English" };
        string serverFile = Path.Combine(root, "server.db");
        try
        {
            // Declared outside the first game's block because they are compared after that game is
            // gone.
            int supplyMax, pointsLeft;
            // Leaving this block disposes the game, which plays the part of closing the window.
            // The skills tab is still open then and no upload has been awaited, so only the
            // shutdown path can save the upgrade.
            using (var game = new GameHost(options, serverFile))
            {
                game.Load(GameApp.BootstrapScene);
                WaitForHome(game);
                TestMoney.GrantSkillPoints(10);
                OpenProfile(game, ProfileScreensBuilder.SkillsTab);
                supplyMax = EnergyManager.Instance.MaxSupply;
                game.Host.Click(ProfileScreensBuilder.UpgradeBtnPath("Supply"));
                pointsLeft = MyProfile.Instance.SkillPoints;
                Assert.Equal(supplyMax + 2, EnergyManager.Instance.MaxSupply);
                // Guards the final comparison: had the upgrade been free, the points would match
                // even if the spending was lost.
                Assert.True(pointsLeft < 10);
            }

            // The same options and server file make this the same player's next start. The
            // variable is scoped to the try block, so this game is disposed before the cleanup in
            // finally runs.
            using var again = new GameHost(options, serverFile);
            again.Load(GameApp.BootstrapScene);
            WaitForHome(again);
            Assert.Equal((supplyMax + 2, pointsLeft), (EnergyManager.Instance.MaxSupply, MyProfile.Instance.SkillPoints));
        }
        finally
        {
            // Pooled SQLite connections keep the database file open after they are closed, and on
            // Windows an open file would make the delete fail.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try
            {
                // A folder that still cannot be deleted is left in the temp directory; an
                // IOException here must not hide the test's own result.
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void Settings_switch_music_and_sound_keep_the_state_chat_and_follow_the_link_state()
    {
        using var game = Started();
        OpenProfile(game, ProfileScreensBuilder.SettingsTab);
        var prefs = game.Host.Runtime.Preferences;
        const string S = Profile + ProfileScreensBuilder.SettingsPanel + "/";
        Assert.True(game.Host.Get(S + ProfileScreensBuilder.MusicToggle).GetComponent<Engine.UI.Toggle>()!.isOn);
        game.Host.Click(S + ProfileScreensBuilder.MusicToggle);
        game.Host.Click(S + ProfileScreensBuilder.SfxToggle);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0f, prefs.GetFloat("MusicVol", -1));
        Assert.Equal(0f, prefs.GetFloat("SoundVol", -1));
        game.Host.Click(S + ProfileScreensBuilder.MusicToggle);
        // Switching music back on stores 0.5, not full volume.
        Assert.Equal(0.5f, prefs.GetFloat("MusicVol", -1));
        game.Host.Click(S + ProfileScreensBuilder.StateChatToggle);
        // Read with a default of 1, so 0 proves that the switch was saved.
        Assert.Equal(0, ServerPlayerPref.GetInt("IsStateChatOn", 1));
        Assert.True(game.Host.Get(S + ProfileScreensBuilder.ChangeLanguageBtn).activeSelf);
        // A player without a linked login sees the connect panel; the connected panel takes its
        // place once a login type is set.
        Assert.True(game.Host.Get(S + ProfileScreensBuilder.ConnectPanel).activeSelf);
        Assert.False(game.Host.Get(S + ProfileScreensBuilder.ConnectedPanel).activeSelf);
        Assert.Contains(MyProfile.Instance.PlayerId!, game.Host.Get(S + ProfileScreensBuilder.UserIdTxt).GetComponent<Engine.UI.Text>()!.text);

        MyProfile.Instance.AuthType = "Email";
        // Setting the login type does not redraw the panel in this test, so the screen is told to
        // update before its controls are checked.
        Menu.CurrentScreen!.UpdateScreen();
        Assert.True(game.Host.Get(S + ProfileScreensBuilder.ConnectedPanel).activeSelf);
        Assert.True(game.Host.Get(S + ProfileScreensBuilder.ConnectedPanel + "/" + ProfileScreensBuilder.EmailLogoutBtn).activeSelf);
        Assert.False(game.Host.Get(S + ProfileScreensBuilder.ConnectedPanel + "/" + ProfileScreensBuilder.FacebookLogoutBtn).activeSelf);
        MyProfile.Instance.AuthType = "Other";
        Menu.CurrentScreen!.UpdateScreen();
        // A login type that is neither of the known ones still gets the email logout button, so a
        // linked player is not left without a way out.
        Assert.True(game.Host.Get(S + ProfileScreensBuilder.ConnectedPanel + "/" + ProfileScreensBuilder.EmailLogoutBtn).activeSelf);

        // The tab is remembered: the top bar's avatar reopens the profile on it.
        game.Host.Click(TopPanelBuilder.BackBtnPath);
        Settle(game);
        // Calls the avatar's handler directly. No tab is passed, so the section found afterwards
        // is the one remembered from before.
        Menu.topPanelMgr!.PlayerProfileDelegate();
        Settle(game);
        Assert.Equal(PlayerProfileScreenManager.ePlayerProfileSection.Settings, Menu.screenList.playerProfileScr!.PlayerProfileSectionObj);
        Assert.True(game.Host.Get(Profile + ProfileScreensBuilder.SettingsPanel).activeSelf);
    }

    [Fact]
    public void A_logout_that_cannot_sign_out_says_so_and_keeps_the_player()
    {
        using var g = new frame.ui.GameSceneFixture();
        // A client that stays signed in whatever the reset does.
        Korvane.Game.Platform.GamePlatform.Backend = new Korvane.Game.Tests.Platform.RecordingBackendClient();
        // A known stored user, so the end of the test can show that the failed logout did not
        // clear it.
        g.Host.Runtime.Preferences.SetString("CurrentLoginUser", "kept@example.com");
        MyProfile.Instance.AuthType = "Email";
        var profile = g.Screens.playerProfileScr!;
        profile.PlayerProfileSectionObj = PlayerProfileScreenManager.ePlayerProfileSection.Settings;
        g.Menu.ShowScreen(profile, true);
        g.Settle();
        g.Host.Click(Profile + ProfileScreensBuilder.SettingsPanel + "/" + ProfileScreensBuilder.ConnectedPanel + "/" + ProfileScreensBuilder.EmailLogoutBtn);
        // The sign-out never completes here, so the message is expected once the limit has run
        // out; the extra 5 seconds are slack for the popup to appear.
        Assert.True(g.Host.RunUntil(() => g.Menu.CurrentPopup is InfoPopup, SettingsControls.SignOutLimitSeconds + 5));
        Assert.Equal(ArabicOrPlain("logout_failed_txt"), InfoPopup.Instance!.infoTxt!.text);
        // After the failure the player stays in the game scene with the login kept, and the
        // connecting sign is gone so the screen can be used again.
        Assert.Equal(GameApp.GameScene, g.Host.Runtime.Scenes.activeSceneName);
        Assert.Equal("kept@example.com", g.Host.Runtime.Preferences.GetString("CurrentLoginUser"));
        Assert.False(g.Menu.IsConnectingStatusShown);
    }

    /// <summary>
    /// Labels hold text that has been through the Arabic shaper, so the expected text takes the
    /// same route before it is compared.
    /// </summary>
    private static string ArabicOrPlain(string id) => Engine.Text.ArabicShaper.Shape(LangaugesTextManager.Instance.GetTextById(id));
}
