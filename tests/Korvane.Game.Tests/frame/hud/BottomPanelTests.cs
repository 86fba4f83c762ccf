/*
 * Taps the bottom bar and the menu card in the built game scene and checks which screen opens,
 * where its back link leads and which tabs are locked. Each test makes a new GameSceneFixture,
 * changes the managers' state directly where needed, then clicks by object path. The badge tests
 * set the counts or flags and refresh the bar by its update methods or by the passing of time. The
 * menu tests follow each button to its screen, popup, web page or chat and back.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.campaign;
using Korvane.Game.frame.hud;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Game.social;
using Korvane.Game.Tests.frame.ui;

namespace Korvane.Game.Tests.frame.hud;

public class BottomPanelTests
{
    /// <summary>
    /// Path prefixes for clicks; the tab or button name is appended.
    /// </summary>
    private const string Bar = BottomPanelBuilder.BarPath + "/";
    private const string MenuCard = BottomPanelBuilder.MenuCardPath + "/";

    /// <summary>
    /// Pairs each tab with the name of the game object of the screen it opens. The alliance tab
    /// leads to the search screen here because the player has no alliance.
    /// </summary>
    public static TheoryData<string, string> Tabs => new()
    {
        { "AlertTab", "notifications_title" },
        { "GoalsTab", "goals_title" },
        { "ItemsTab", "shop_title" },
        { "AllianceTab", "alliance_search_title" },
        { "MenuTab", "menu_title" },
    };

    [Theory]
    [MemberData(nameof(Tabs))]
    public void A_tab_opens_its_screen_with_a_back_link_and_cannot_be_tapped_again(string tab, string screenName)
    {
        using var g = new GameSceneFixture();
        var units = g.Screens.unitsScr!;
        // Starts from the units screen, which no tab in the table opens, so the back link can be
        // told apart from a default such as home.
        g.Menu.ShowScreen(units, true);

        g.Host.Click(Bar + tab);

        var screen = g.Menu.CurrentScreen!;
        Assert.Equal(screenName, screen.gameObject.name);
        Assert.Same(units, screen.backScreenObj);
        var toggle = g.Get(Bar + tab).GetComponent<Toggle>()!;
        Assert.True(toggle.isOn);
        Assert.False(toggle.interactable);
        // The locked toggle must ignore this second tap. Otherwise it could switch itself off or
        // reopen the screen with itself as the back link.
        g.Host.Click(Bar + tab);
        Assert.Same(screen, g.Menu.CurrentScreen);
        Assert.True(toggle.isOn);

        // Another tab unlocks it; going back returns where the tab was tapped.
        g.Host.Click(Bar + "HomeTab");
        Assert.True(toggle.interactable);
        Assert.False(toggle.isOn);
        // Home is the root, so it gets no back link even when reached from another screen.
        Assert.Null(g.Screens.homeScr!.backScreenObj);
    }

    [Fact]
    public void The_home_tab_on_home_changes_nothing_and_does_not_advance_the_tutorial()
    {
        using var g = new GameSceneFixture();
        var tutorial = FTUEConfigManager.Instance;
        // Two steps are loaded so that a wrongful advance would show as 6 instead of 5.
        tutorial.LoadData(new JsonObject { ["ftue_steps"] = new JsonArray(new JsonObject { ["step"] = 5 }, new JsonObject { ["step"] = 6 }) });
        tutorial.CurrentStep = 5;
        var home = g.Bar.homeToggle!;
        Assert.False(home.interactable);

        // Switching the toggle from code gets past its locked state and fires the change handler,
        // which a click could not do here.
        home.isOn = false;
        home.isOn = true;
        Assert.Equal(5, tutorial.CurrentStep);
        Assert.False(home.interactable);

        // From another screen the home tab changes the screen and moves the tutorial on.
        g.Menu.ShowScreen(g.Screens.unitsScr!, true);
        g.Host.Click(Bar + "HomeTab");
        Assert.Same(g.Screens.homeScr, g.Menu.CurrentScreen);
        Assert.Equal(6, tutorial.CurrentStep);
    }

    [Fact]
    public void The_items_tab_always_lands_on_owned_items_and_the_alliance_tab_follows_membership()
    {
        using var g = new GameSceneFixture();
        var shop = g.Screens.shopScr!;
        // The group makes the two toggles exclusive. Turning the shop toggle on turns the
        // owned-items one off, so finding that one on later proves the tab switched it.
        var tabs = new GameObject("Tabs", shop.gameObject).AddComponent<ToggleGroup>();
        shop.shopToggle = new GameObject("Gold", tabs.gameObject).AddComponent<Toggle>();
        shop.myItemsToggle = new GameObject("Mine", tabs.gameObject).AddComponent<Toggle>();
        shop.shopToggle.group = tabs;
        shop.myItemsToggle.group = tabs;
        g.Menu.ShowScreen(shop, true);
        shop.shopToggle.isOn = true;

        // The shop is already the current screen, so this tap changes only the section shown
        // inside it.
        g.Host.Click(Bar + "ItemsTab");
        Assert.Same(shop, g.Menu.CurrentScreen);
        Assert.True(shop.myItemsToggle.isOn);

        g.Host.Click(Bar + "AllianceTab");
        Assert.Same(g.Screens.searchAndJoinAllianceScr, g.Menu.CurrentScreen);
        AllianceManager.Instance.MyAllianceInfo = new AllianceInfo("a1");
        // Home comes first because the alliance tab is locked while its own screen is open.
        g.Host.Click(Bar + "HomeTab");
        g.Host.Click(Bar + "AllianceTab");
        Assert.Same(g.Screens.myAllianceScr, g.Menu.CurrentScreen);
        // The back link is the screen where the tab was tapped, here home, and not the search
        // screen seen earlier.
        Assert.Same(g.Screens.homeScr, g.Screens.myAllianceScr!.backScreenObj);
    }

    [Fact]
    public void The_goals_badge_shows_the_sum_of_the_rewards_waiting_and_hides_at_zero()
    {
        using var g = new GameSceneFixture();
        var badge = g.Bar.goalsIndicator!;
        // Reads the number from the badge's first child anew on each call.
        string Count() => badge.GetChild(0).GetComponent<Text>()!.text;
        Assert.False(badge.activeSelf);

        DailyGoalsSystem.Instance.AvailableForCollect = 2;
        QuestSystem.Instance.AvailableForCollect = 1;
        // Changing the counts does not redraw the badge by itself, so the test asks for it. Two
        // goals and one quest give 3.
        g.Bar.UpdateGoalsIndicator();
        Assert.True(badge.activeSelf);
        Assert.Equal("3", Count());

        DailyGoalsSystem.Instance.AvailableForCollect = 0;
        QuestSystem.Instance.AvailableForCollect = 0;
        g.Bar.UpdateGoalsIndicator();
        Assert.False(badge.activeSelf);

        // An achievement reaching its tier counts too; the global tick refreshes the badge once a second.
        AchievementManager.Instance.LoadData(new JsonObject
        {
            ["achievements_config"] = JsonNode.Parse("""[{"achievement_id":"DepositCash","tiers":[{"achievement_target":10,"gold_reward":1,"xp_reward":1}]}]"""),
        });
        // Reaching the tier's target of 10 returns true and leaves one achievement reward waiting.
        Assert.True(AchievementManager.Instance.IncreaseAchievementValue(eAchievementIDs.DepositCash, 10));
        QuestSystem.Instance.AvailableForCollect = 4;
        // No explicit update this time: 1.1 s is enough for one tick. The badge then shows 0
        // goals, 4 quests and 1 achievement, 5 in all.
        g.Host.Advance(1.1);
        Assert.True(badge.activeSelf);
        Assert.Equal("5", Count());
    }

    /// <summary>
    /// News without a tutorial shows the badge, news during a tutorial does not, and without news
    /// it stays hidden.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void The_notifications_badge_waits_for_the_end_of_the_tutorial(bool newNotifications, bool inTutorial, bool shown)
    {
        using var g = new GameSceneFixture();
        // Loading a step and making it current is what puts the player in the tutorial.
        if (inTutorial)
        {
            var tutorial = FTUEConfigManager.Instance;
            tutorial.LoadData(new JsonObject { ["ftue_steps"] = new JsonArray(new JsonObject { ["step"] = 1 }) });
            tutorial.CurrentStep = 1;
        }
        MyProfile.Instance.NewNotifications = newNotifications;

        g.Bar.UpdateNotificationsIndicator();

        Assert.Equal(shown, g.Bar.newNotificationsIndicator!.activeSelf);
    }

    [Fact]
    public void The_menu_opens_its_screens_with_back_links_and_the_privacy_page()
    {
        using var g = new GameSceneFixture();
        var menu = g.Screens.menuScrMgr!;
        g.Host.Click(Bar + "MenuTab");
        Assert.Same(menu, g.Menu.CurrentScreen);

        g.Host.Click(MenuCard + "SettingsBtn");
        var profile = g.Screens.playerProfileScr!;
        Assert.Same(profile, g.Menu.CurrentScreen);
        Assert.Same(menu, profile.backScreenObj);
        Assert.Equal(PlayerProfileScreenManager.ePlayerProfileSection.Settings, profile.PlayerProfileSectionObj);
        // Leaving the menu through one of its buttons frees the menu tab, so it can be tapped again.
        var menuTab = g.Get(Bar + "MenuTab").GetComponent<Toggle>()!;
        Assert.False(menuTab.isOn);
        Assert.True(menuTab.interactable);
        // Back on the menu, because the buttons clicked next belong to its card.
        g.Menu.GoToBackScreen();

        // Each round ends on the menu again, so the next button can be clicked and its back link
        // compared with the same screen.
        foreach (var (btn, screen) in new[] { ("HelpAndFAQBtn", menu.helpAndFAQScr!), ("ReferralsBtn", menu.referralsScr!), ("ShopBtn", g.Screens.shopScr!) })
        {
            g.Host.Click(MenuCard + btn);
            Assert.Same(screen, g.Menu.CurrentScreen);
            Assert.Same(menu, screen.backScreenObj);
            g.Menu.GoToBackScreen();
        }

        g.Host.Click(MenuCard + "PrivacyPolicyBtn");
        // The platform records the opened addresses. Comparing the whole list also proves the page
        // was opened just once.
        Assert.Equal([new Uri(MenuScreenManager.DefaultPrivacyPolicyUrl)], g.Host.Platform.opened);
        Assert.Same(menu, g.Menu.CurrentScreen);
        // A dialog may need a frame or two to appear, so its absence is checked only after them.
        g.Host.RunFrames(2);
        Assert.Null(g.Menu.CurrentPopup);

        // Without a browser the address is shown in a dialog.
        Korvane.Game.frame.text.LangaugesTextManager.Instance.LoadFromResources();
        g.Host.Platform.canOpen = false;
        g.Host.Click(MenuCard + "PrivacyPolicyBtn");
        g.Host.RunFrames(2);
        var info = Assert.IsType<InfoPopup>(g.Menu.CurrentPopup);
        // The label may carry a TextPic, which keeps the source text. Without one the plain label
        // text is used.
        Assert.Contains(MenuScreenManager.DefaultPrivacyPolicyUrl, info.infoTxt!.GetComponent<Korvane.Game.frame.text.TextPic>()?.BaseText ?? info.infoTxt.text);
    }

    /// <summary>
    /// Both ways back have to follow the same link, so one scenario runs for each.
    /// </summary>
    [Theory]
    [InlineData(true)]    // the top bar's back button
    [InlineData(false)]   // the back key
    public void Back_from_the_shop_opened_by_the_menu_lands_on_the_menu(bool button)
    {
        using var g = new GameSceneFixture();
        g.Host.Click(Bar + "MenuTab");
        // Each screen change is left to settle before the next input.
        g.Settle();
        g.Host.Click(MenuCard + "ShopBtn");
        g.Settle();
        Assert.Same(g.Screens.shopScr, g.Menu.CurrentScreen);
        if (button)
            g.Host.Click(TopPanelBuilder.BackBtnPath);
        else
            g.Host.PressKey(Engine.Input.Key.Back);
        g.Settle();
        Assert.Same(g.Screens.menuScrMgr, g.Menu.CurrentScreen);
    }

    [Fact]
    public void The_support_button_opens_a_personal_chat_and_reuses_the_known_record()
    {
        using var g = new GameSceneFixture();
        var menu = g.Screens.menuScrMgr!;
        var chat = g.Screens.chatScr!;
        // Holds the manager's own list, so the records added by the button show up here later.
        var known = ChatManager.Instance.PlayerInfoList;
        g.Menu.ShowScreen(menu, true);

        g.Host.Click(MenuCard + "SupportBtn");

        Assert.Same(chat, g.Menu.CurrentScreen);
        Assert.Same(menu, chat.backScreenObj);
        // The first tap created this record under the support account's id.
        var support = known[MenuScreenManager.DefaultSupportAccountId];
        Assert.Equal(("DEV SUPPORT", "profile_dev"), (support.Name, support.AvatarImgName));
        Assert.Same(support, chat.personalChatPanel!.OpenConversationWith);
        Assert.True(chat.personalChatToggle!.isOn);

        // A changed name would be lost if the second tap built a new record or overwrote this one.
        support.Name = "Support team";
        g.Menu.GoToBackScreen();
        // Switched off so that the second tap has to select the personal chat again.
        chat.personalChatToggle.isOn = false;
        g.Host.Click(MenuCard + "SupportBtn");
        // One entry still, and below it is the same object with the changed name.
        Assert.Single(known);
        Assert.Same(support, chat.personalChatPanel.OpenConversationWith);
        Assert.Equal("Support team", known[MenuScreenManager.DefaultSupportAccountId].Name);
        Assert.True(chat.personalChatToggle.isOn);
    }
}
