/*
 * Drives one path through the headless game: battleground screen, attack on a bot's outpost, unit
 * selection, and the deploy popup opened from the rifleman row. Selling one unit in that popup
 * must lower both the owned quantity in the profile and the row's slider maximum, while popup and
 * screen stay as they are.
 */
using Korvane.Game.battle;
using Korvane.Game.frame.ui;
using Korvane.Game.military;
using Korvane.Game.player;
using Korvane.Game.Tests.Hosting;

namespace Korvane.Game.Tests.battle;

/// <summary>The unit selection row's info button: the kind's deploy popup, whose sale the row then follows.</summary>
public class UnitSelectionInfoTests
{
    private static MenuManager Menu => BaseUI.m_menuManager!;

    [Fact]
    public void The_rows_info_button_opens_the_kinds_deploy_popup_and_a_sale_there_narrows_the_row()
    {
        // The armed player owns 14 riflemen, which the slider maximum below confirms, so one sale
        // must leave 13.
        using var game = FightFlowTests.ArmedPlayer(out _);
        var ground = Menu.screenList.battleGroundScr!;
        Menu.ShowScreen(ground, true);
        Assert.True(game.Host.RunUntilReal(() => ground.OpponentsPanelList.Count > 0 && !Menu.IsConnectingStatusShown), "no opponent rows");
        // A bot's row is picked because the list can hold other opponents too.
        var outpost = ground.OpponentsPanelList.Values.First(r => r.OpponentProfile!.IsBot);
        game.Host.Click(outpost.gameObject.Find("ReadyAttackPanel")!.Find("AttackBtn")!);
        // Answer runs on each poll, so whatever the game asks on the way to the selection screen
        // is dealt with while waiting.
        Assert.True(game.Host.RunUntilReal(() => { FightFlowTests.Answer(game); return Menu.CurrentScreen is UnitSelectionScreenManager; }), "no unit selection");
        var row = Menu.screenList.unitSelectionScr!.UnitSelectionPanelList["rifleman"];
        Assert.Equal(14, row.selectionSlider!.maxValue);

        game.Host.Click(row.gameObject.Find("InfoBtn")!);
        game.Host.RunFrames(30);
        var popup = Assert.IsType<UnitDeployPopup>(Menu.CurrentPopup);
        Assert.Equal((UnitPopupBase.eUnitPopupType.DEPLOY, "rifleman"), (popup.popupType, popup.UnitInfoObj!.ID));
        game.Host.Advance(0.5); // the sell button's hold effect
        game.Host.Click(popup.disbandBtn!.gameObject);
        game.Host.RunFrames(30);
        // Sold from the selection: the row follows the roster; the popup stays open, nothing else follows.
        Assert.Equal(13, MyProfile.Instance.UnitMgrObj!.AllUnitList["rifleman"].OwnedQty);
        // The row object was fetched before the sale, so this proves the existing row is updated
        // and not merely replaced.
        Assert.Equal(13, row.selectionSlider.maxValue);
        Assert.Same(popup, Menu.CurrentPopup);
        Assert.IsType<UnitSelectionScreenManager>(Menu.CurrentScreen);
    }
}
