using Korvane.Engine.Scene;
using Korvane.Engine.Text;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.startup;
using Korvane.Game.Tests.Hosting;
using Xunit;

namespace Korvane.Game.Tests.startup;

/// <summary>The start-up scene's field hints, dialog title and developer buttons come from the text table in the
/// selected language, through the headless host.</summary>
public class StartupTextsTests
{
    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public void HintsTitlesAndDeveloperButtonsShowTheSelectedLanguage(string language)
    {
        using var game = new GameHost();
        var table = LangaugesTextManager.Instance;
        // The developer panel's skip button is built in a developer build only.
        GameApp.LiveBuild = false;
        try
        {
            table.SelectedLanguage = language;
            game.Load(GameApp.SplashScene);
            game.Host.RunFrames(1);
            var root = GameObject.Find(SplashSceneBuilder.RootName)!;
            var fields = root.GetComponentsInChildren<InputField>(true);
            Assert.Equal(9, fields.Count);
            string[] fixedTexts = ["skip_tutorial_txt", "delete_data_txt", "social_test_identity_title"];
            var all = root.GetComponentsInChildren<Text>(true);
            var texts = fields.Select(f => f.placeholder!).Concat(fixedTexts.Select(id => all.Single(t => t.gameObject.name == id))).ToList();
            foreach (var t in texts)
            {
                // Arabic texts are stored shaped and reversed, so the check is on their letters.
                string shown = t.GetComponent<TextPic>()?.text ?? t.text;
                Assert.NotEqual("", table.GetTextById(t.gameObject.name));
                if (language == LangaugesTextManager.English)
                    Assert.Equal(table.GetTextById(t.gameObject.name), shown);
                else
                    Assert.True(ArabicShaper.ContainsArabic(shown), t.gameObject.name + " shows " + shown);
            }
        }
        finally
        {
            GameApp.LiveBuild = true;
            table.SelectedLanguage = LangaugesTextManager.English;
            table.LoadFromResources();
        }
    }

    [Fact]
    public void A_build_for_players_has_no_tutorial_skip_button()
    {
        using var game = new GameHost();
        Assert.True(GameApp.LiveBuild);
        game.Load(GameApp.SplashScene);
        game.Host.RunFrames(1);
        var root = GameObject.Find(SplashSceneBuilder.RootName)!;
        Assert.NotNull(root.FindDeep("HackPanel"));
        Assert.Null(root.FindDeep("skip_ftue"));
    }
}
