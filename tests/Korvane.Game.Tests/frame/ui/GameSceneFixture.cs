using Korvane.Engine.Hosting;
using Korvane.Engine.Scene;
using Korvane.Game.frame.hud;
using Korvane.Game.frame.ui;

namespace Korvane.Game.Tests.frame.ui;

/// <summary>The real game scene in a headless host, past its first frame (home shown).</summary>
public sealed class GameSceneFixture : IDisposable
{
    public GameSceneFixture()
    {
        Host = new HeadlessHost(new HeadlessOptions { contentFolders = [GameApp.ContentFolder] });
        GameApp.Register(Host.Runtime);
        Host.Runtime.Scenes.Load(GameApp.GameScene);
        Host.RunFrames(2);
        Menu = Host.Get("GameRoot").GetComponent<MenuManager>()!;
    }

    public HeadlessHost Host { get; }
    public MenuManager Menu { get; }
    public ScreenList Screens => Menu.screenList;
    public PopupList Popups => Menu.popupList;
    public BottomPanelManager Bar => Menu.bottomPanelMgr!;

    /// <summary>Runs past every show and hide animation.</summary>
    public void Settle() => Host.Advance(0.5);

    public GameObject Get(string path) => Host.Get(path);

    public void Dispose() => Host.Dispose();
}
