using Korvane.Engine.Audio;
using Korvane.Engine.Hosting;
using Korvane.Game.battle;
using Korvane.Game.frame.hud;
using Korvane.Game.frame.ui;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Game.Tests.Hosting;

namespace Korvane.Game.Tests.battle;

/// <summary>The battle result screen of a live attack: its outcome sounds once, and leaving it by any way (here the
/// bottom bar's home tab) clears the battle's quantities on both sides, so the next battle starts from the whole
/// roster.</summary>
public class ResultLeavingTests
{
    /// <summary>A silent output that notes every clip it is asked to play; clips end at once.</summary>
    private sealed class RecordingAudio : IAudioDevice
    {
        public readonly List<string> Played = [];
        public bool isReady => false;
        public object? Load(string file) => File.Exists(file) ? file : null;
        public void Play(object clip, float volume, bool loop) => Played.Add(Path.GetFileNameWithoutExtension((string)clip));
        public void Stop(object clip) { }
        public void SetVolume(object clip, float volume) { }
        public bool IsPlaying(object clip) => false;
        public void Update() { }
    }

    private static MenuManager Menu => BaseUI.m_menuManager!;

    /// <summary>An attack on the first outpost with the default selection, up to its result screen.</summary>
    private static OpponentProfile Fight(GameHost game)
    {
        var ground = Menu.screenList.battleGroundScr!;
        Menu.ShowScreen(ground, true);
        game.Host.RunFrames(30);
        // An outpost ready to be attacked (one just beaten waits for its next phase).
        Assert.True(game.Host.RunUntilReal(() => !Menu.IsConnectingStatusShown && ground.OpponentsPanelList.Values.Any(Ready)), "no outpost to attack");
        var row = ground.OpponentsPanelList.Values.First(Ready);
        game.Host.Click(row.gameObject.Find("ReadyAttackPanel")!.Find("AttackBtn")!);
        Assert.True(game.Host.RunUntilReal(() => { FightFlowTests.Answer(game); return Menu.CurrentScreen is UnitSelectionScreenManager; }),
            $"no unit selection: {Menu.CurrentScreen?.GetType().Name} {Menu.CurrentPopup?.GetType().Name}");
        game.Host.Click("UnitSelectionAttackBtn");
        Assert.True(game.Host.RunUntilReal(() => Menu.CurrentScreen is BattleResultScreenManager, 30), "no result screen");
        return Menu.screenList.battleScr!.OpponentProfile!;
    }

    private static bool Ready(OpponentPanel row) =>
        row.OpponentProfile!.IsBot && row.gameObject.Find("ReadyAttackPanel")!.activeInHierarchy;

    private static bool Cleared(UnitManager? units) => units != null && units.UnitList.All(u =>
        (u.SelectedQty, u.KillQty, u.InjuredPerc, u.CurrentInjuredQty, u.UsedInBattle) == (0, 0, 0, 0, 0));

    [Fact]
    public void The_outcome_sounds_once_and_leaving_by_the_home_tab_clears_the_battle_on_both_sides()
    {
        var audio = new RecordingAudio();
        using var game = FightFlowTests.ArmedPlayer(out _, new HeadlessOptions { audio = audio });
        var opponent = Fight(game);
        game.Host.RunFrames(30);
        Assert.Single(audio.Played, c => c is "PvPVictory" or "PvPDefeat");
        Assert.False(Cleared(MyProfile.Instance.UnitMgrObj));
        Assert.NotEmpty(MyProfile.Instance.SelectedUnitList);

        game.Host.Click(BottomPanelBuilder.HomeTab);
        Assert.True(game.Host.RunUntilReal(() => Menu.CurrentScreen is HomeScreenManager), "the home tab did not lead home");
        Assert.True(Cleared(MyProfile.Instance.UnitMgrObj), "the player's roster kept the battle's quantities");
        Assert.True(Cleared(opponent.UnitMgrObj), "the opponent's roster kept the battle's quantities");
        Assert.Empty(MyProfile.Instance.SelectedUnitList);

        // The next attack sounds its own outcome once more, and no more.
        Fight(game);
        game.Host.RunFrames(30);
        Assert.Equal(2, audio.Played.Count(c => c is "PvPVictory" or "PvPDefeat"));
    }
}
