using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Game.Tests.Hosting;

namespace Korvane.Game.Tests.frame.ui;

/// <summary>The whole game started from its bootstrap up to the home screen, with short-hands for the dialogs.</summary>
internal static class DialogGame
{
    public const string Popups = GameSceneBuilder.PopupLayer + "/";
    public const string Info = InfoPopupBuilder.BoxPath + "/";
    public const string InfoYes = Info + InfoPopupBuilder.YesNoPanel + "/" + InfoPopupBuilder.YesBtn;
    public const string InfoNo = Info + InfoPopupBuilder.YesNoPanel + "/" + InfoPopupBuilder.NoBtn;

    public static GameHost Started(string? systemLanguage = null)
    {
        var game = new GameHost(new Engine.Hosting.HeadlessOptions { frameStep = 0.1f, systemLanguage = systemLanguage ?? "English" });
        game.Load(GameApp.BootstrapScene);
        WaitForHome(game);
        return game;
    }

    public static void WaitForHome(GameHost game)
    {
        // Real time: the start-up signs in on the embedded server, whose replies come from its own thread.
        Assert.True(game.Host.RunUntilReal(() => game.Host.Runtime.Scenes.activeSceneName == GameApp.GameScene
            && BaseUI.m_menuManager?.CurrentScreen == BaseUI.m_menuManager?.screenList.homeScr
            && BaseUI.m_menuManager?.CurrentScreen != null));
        game.Host.RunFrames(3);
    }

    public static MenuManager Menu => BaseUI.m_menuManager!;

    public static string TextOf(GameHost game, string path) => game.Host.Get(path).GetComponent<Text>()!.text;

    /// <summary>Lets show and hide animations run out.</summary>
    public static void Settle(GameHost game) => game.Host.Advance(0.6);
}
