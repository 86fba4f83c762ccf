/*
 * Drives the choice of a language through the running game's own buttons and checks that a
 * confirmed change is saved and reloads the game, while an unchanged or declined one leaves
 * everything as it was. OpenLanguagePopup walks from the home screen to the popup, and SwitchTo
 * builds on it, confirms the question and waits for the reload to end at the home screen again.
 * Both therefore need the home screen as their starting point. Settle follows the clicks so that
 * animations end before the next button is used.
 */
using Korvane.Engine.Text;
using Korvane.Game.frame.hud;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.player;
using Korvane.Game.Tests.Hosting;
using static Korvane.Game.Tests.frame.ui.DialogGame;

namespace Korvane.Game.Tests.frame.ui;

public class ChangeLanguagePopupTests
{
    private const string Home = HomeScreenBuilder.Path + "/";
    private const string List = ChangeLanguagePopupBuilder.ButtonsPath + "/";

    // Labels draw Arabic shaped and in visual order; other texts as they are.
    private static string Drawn(string logical) => ArabicShaper.Shape(logical);

    /// <summary>
    /// Must start on the home screen. The screen is checked after each step, so a broken route
    /// fails at the step that went wrong and not at a later click.
    /// </summary>
    private static void OpenLanguagePopup(GameHost game)
    {
        game.Host.Click(Home + HomeScreenBuilder.MenuBtn);
        Settle(game);
        Assert.Same(Menu.screenList.menuScrMgr, Menu.CurrentScreen);
        game.Host.Click(BottomPanelBuilder.MenuCardPath + "/" + BottomPanelBuilder.SettingsBtn);
        Settle(game);
        Assert.Same(Menu.screenList.playerProfileScr, Menu.CurrentScreen);
        game.Host.Click(ProfileScreensBuilder.ProfileCardPath + "/" + ProfileScreensBuilder.SettingsPanel + "/" + ProfileScreensBuilder.ChangeLanguageBtn);
        Settle(game);
        Assert.IsType<ChangeLanguagePopup>(Menu.CurrentPopup);
    }

    /// <summary>Picks a language, answers the question with Yes and waits for the game to come back.</summary>
    private static void SwitchTo(GameHost game, string language)
    {
        OpenLanguagePopup(game);
        game.Host.Click(List + language);
        Settle(game);
        Assert.Same(InfoPopup.Instance, Menu.CurrentPopup);
        // The question is still asked in the old language, since the selection changes only after
        // Yes; the expected title is therefore read before that click.
        Assert.Equal(Drawn(LangaugesTextManager.Instance.GetTextById("change_language_title")), InfoPopup.Instance!.titleTxt!.text);
        game.Host.Click(InfoYes);
        Assert.True(Menu.connectingStatusPanel!.activeSelf);
        // Waiting for the splash scene first proves that the game really reloaded. Waiting for the
        // home screen alone would not tell a reload from mere navigation.
        Assert.True(game.Host.RunUntil(() => game.Host.Runtime.Scenes.activeSceneName == GameApp.SplashScene));
        WaitForHome(game);
    }

    [Fact]
    public void Switching_to_Arabic_and_back_reloads_the_game_with_the_screens_in_the_new_language()
    {
        using var game = Started();
        Assert.Equal("Menu", TextOf(game, Home + HomeScreenBuilder.MenuBtn + "/menu_btn_txt"));

        OpenLanguagePopup(game);
        // The language in use is marked.
        Assert.Equal("English (current)", TextOf(game, List + "English/language_name"));
        Assert.Equal(Drawn("العربية"), TextOf(game, List + "Arabic/language_name"));
        // Closing the popup leaves the profile screen. The two back taps then lead through the
        // menu to the home screen, where SwitchTo has to begin.
        game.Host.Click(ChangeLanguagePopupBuilder.BoxPath + "/" + Kit.CloseBtn);
        Settle(game);
        game.Host.Click(TopPanelBuilder.BackBtnPath);
        Settle(game);
        game.Host.Click(TopPanelBuilder.BackBtnPath);
        Settle(game);

        SwitchTo(game, "Arabic");
        Assert.Equal("Arabic", LangaugesTextManager.Instance.SelectedLanguage);
        // The stored preference is checked besides the manager's value, as it is what outlasts the
        // session. A missing key would give the empty default and fail.
        Assert.Equal("Arabic", game.Host.Runtime.Preferences.GetString(LangaugesTextManager.PreferenceKey, ""));
        Assert.Equal(Drawn("القائمة"), TextOf(game, Home + HomeScreenBuilder.MenuBtn + "/menu_btn_txt"));
        Assert.Equal(Drawn("المقر"), Menu.topPanelMgr!.screenTitle!.text);

        // The way back runs with Arabic labels on screen. It works with the same steps because
        // buttons are found by object path, not by their text.
        SwitchTo(game, "English");
        Assert.Equal("English", game.Host.Runtime.Preferences.GetString(LangaugesTextManager.PreferenceKey, ""));
        Assert.Equal("Menu", TextOf(game, Home + HomeScreenBuilder.MenuBtn + "/menu_btn_txt"));
        Assert.Equal("Headquarters", Menu.topPanelMgr!.screenTitle!.text);
    }

    [Theory]
    [InlineData("English", null)]        // the language already selected: closes and asks nothing
    [InlineData("Arabic", "NoBtn")]      // asked, but No keeps everything
    public void A_choice_that_changes_nothing_neither_saves_nor_reloads(string language, string? answer)
    {
        // Started uses English as the system language by default, so the "English" case picks the
        // language in use and "Arabic" a different one.
        using var game = Started();
        OpenLanguagePopup(game);
        game.Host.Click(List + language);
        Settle(game);
        // A null answer stands for the case in which no question may appear, so the popup must
        // already be closed.
        if (answer == null)
            Assert.Null(Menu.CurrentPopup);
        else
            game.Host.Click(Info + InfoPopupBuilder.YesNoPanel + "/" + answer);
        // Two more seconds pass so that a reload started late would still show up in the scene
        // check.
        game.Host.Advance(2);
        Assert.Equal(GameApp.GameScene, game.Host.Runtime.Scenes.activeSceneName);
        Assert.Same(Menu.screenList.playerProfileScr, Menu.CurrentScreen);
        Assert.Null(Menu.CurrentPopup);
        Assert.Equal("English", LangaugesTextManager.Instance.SelectedLanguage);
        Assert.False(Menu.connectingStatusPanel!.activeSelf);
    }
}
