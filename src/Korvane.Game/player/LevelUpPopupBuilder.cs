/*
 * Assembles the level-up popup's node tree under a given layer and hands back the wired component.
 * Build creates the frame, lays out labels and buttons inside its box, then adds LevelUpPopup to
 * the frame's root and assigns the labels to its fields. Number and reward labels start blank
 * because the popup's OnShow writes them at each showing.
 */
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.player;

/// <summary>Builds the level-up popup: the old and new level, the five rewards (ammo, gold, skill points, cash,
/// supplies), what the new level unlocks and the continue and close buttons.</summary>
public static class LevelUpPopupBuilder
{
    public const string ContinueBtn = "ContinueBtn";
    /// <summary>The popup's box, from the scene's top.</summary>
    public const string BoxPath = GameSceneBuilder.PopupLayer + "/" + nameof(LevelUpPopup) + "/" + PopupFrame.BoxName;

    public static LevelUpPopup Build(GameObject layer)
    {
        var (go, box) = PopupFrame.Build(layer, nameof(LevelUpPopup), 1100);
        Kit.Caption(box, "level_up_title", 60, TextAnchor.MiddleCenter, Theme.Accent).rectTransform.TopStrip(40, 100, 110);

        var prev = GameSceneBuilder.Label(box, "PrevLevelNumberTxt", "", 72, TextAnchor.MiddleCenter, Theme.Sand);
        prev.rectTransform.PlaceCenter(-200, -330, 200, 140);
        var arrow = GameSceneBuilder.Label(box, "Arrow", GameSceneBuilder.OnArrow, 72, TextAnchor.MiddleCenter, Theme.Sand);
        arrow.rectTransform.PlaceCenter(0, -330, 120, 140);
        var current = GameSceneBuilder.Label(box, "CurrentLevelNumberTxt", "", 96, TextAnchor.MiddleCenter, Theme.Accent);
        current.rectTransform.PlaceCenter(200, -330, 200, 140);

        // The order is a contract with LevelUpPopup.OnShow: entry 0 captions reward1Txt, which
        // receives the ammo maximum, and entry 3 captions reward4Txt, the cash. Reordering only
        // this array would put captions beside the wrong amounts.
        string[] captions = ["level_up_ammo_txt", "level_up_gold_txt", "level_up_skill_points_txt", "level_up_cash_txt", "level_up_supplies_txt"];
        var values = new Text[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            // Rows sit at -180, -90, 0, 90 and 180; at 80 high they leave gaps of 10, and a sixth
            // would run into the unlocks text at 290.
            float y = -180 + i * 90;
            // Named after its text id so that showing the popup localises it; the value labels
            // avoid such names.
            var caption = GameSceneBuilder.Label(box, captions[i], captions[i], 42, TextAnchor.MiddleLeft, Theme.Sand);
            caption.rectTransform.PlaceCenter(-150, y, 440, 80);
            values[i] = GameSceneBuilder.Label(box, "Reward" + (i + 1) + "Txt", "", 46, TextAnchor.MiddleRight, Theme.Accent);
            values[i].rectTransform.PlaceCenter(230, y, 280, 80);
        }

        // What the new level unlocks, under the rewards; empty when it unlocks nothing.
        var unlocks = GameSceneBuilder.Label(box, "UnlocksTxt", "", 38, TextAnchor.MiddleCenter, Theme.Sand);
        unlocks.wrap = true;
        unlocks.minFontSize = 26;
        unlocks.rectTransform.PlaceCenter(0, 290, 960, 120);

        var continueBtn = Kit.PopupButton(box, ContinueBtn, "continue_txt", 0, 420, width: 420);
        var close = Kit.CornerClose(box);
        var popup = go.AddComponent<LevelUpPopup>();

        popup.prevLevelNumberTxt = prev;
        popup.currentLevelNumberTxt = current;
        popup.reward1Txt = values[0];
        popup.reward2Txt = values[1];
        popup.reward3Txt = values[2];
        popup.reward4Txt = values[3];
        popup.reward5Txt = values[4];
        popup.unlocksTxt = unlocks;
        continueBtn.onClick.AddListener(popup.ContinueBtnDelegate);
        // Binds the CloseDelegate that LevelUpPopup declares with new; through a BasePopup
        // variable the close sound would be lost.
        close.onClick.AddListener(popup.CloseDelegate);
        return popup;
    }
}
