/*
 * Builds the tutorial's popups in code and wires their buttons to the popup components. Build is
 * the entry point: it creates the popups on one layer, then puts the blocker and the hand on the
 * tutorial layer and hands both to the driver, switched off. Each builder makes a frame, adds the
 * popup component and connects controls to its methods; fields the popup fills or reads later are
 * assigned on the way. The narrator and the sergeant share one generic builder, while the captain
 * reuses only its portrait and body helpers.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Rules.Profile;

namespace Korvane.Game.campaign;

/// <summary>The tutorial's popups (the comic page, the commander's name, the narrator, the sergeant and the captain),
/// and the driver's input blocker and hand on the tutorial's layer. Each popup's object is named after its class and
/// its controls keep the names the step tables use.</summary>
public static class TutorialPopupsBuilder
{
    /// <summary>
    /// A step is matched by popup name and control name together, so several popups can share
    /// ContinueBtn. Renaming a constant breaks the steps that name that control.
    /// </summary>
    public const string NextBtn = "NextBtn", ContinueBtn = "ContinueBtn", CloseBtn = Kit.CloseBtn, CommanderNameInput = "CommanderNameInput";
    /// <summary>The comic page's three panels: picture and caption.</summary>
    public static readonly (string Picture, string TextId)[] ComicPanels =
    [
        ("images/ftue/comic_1", "comic_panel_1_txt"), ("images/ftue/comic_2", "comic_panel_2_txt"), ("images/ftue/comic_3", "comic_panel_3_txt"),
    ];

    /// <summary>
    /// Used for the comic pictures and the portraits alike; the text beside and below them is
    /// placed to suit 220, partly with fixed numbers, so change them together.
    /// </summary>
    private const float PictureSize = 220;

    public static void Build(FTUEManager driver, GameObject popups, GameObject tutorialLayer)
    {
        BuildComic(popups);
        BuildCommanderName(popups);
        BuildNarrator<NPCOneTextPopup>(popups, "images/ftue/narrator", "npc_name_txt");
        BuildSergeant(popups);
        BuildCaptain(popups);

        // Fully transparent, and unlike the hand it keeps its raycastTarget setting, since it is
        // there for input and not for show.
        var blocker = Ui.Image(tutorialLayer, FTUEManager.BlockerName, Color.clear);
        blocker.gameObject.SetActive(false);
        driver.betweenInputControlPanel = blocker.gameObject;
        var hand = Ui.Image(tutorialLayer, FTUEManager.HandName, Color.white, FTUEManager.HandPicture);
        hand.preserveAspect = true;
        // The hand shows the control; the control takes the tap.
        hand.raycastTarget = false;
        hand.rectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(170, 170));
        // A position given to the hand is where its pivot lands, so the driver can aim the
        // fingertip itself at a control.
        hand.rectTransform.pivot = FTUEManager.HandFingertip;
        hand.gameObject.SetActive(false);
        driver.handPanel = hand.rectTransform;
    }

    private static ComicPopup BuildComic(GameObject layer)
    {
        var (go, box) = PopupFrame.Build(layer, nameof(ComicPopup), 1300);
        Kit.PopupTitle(box, "comic_title_txt");
        for (int i = 0; i < ComicPanels.Length; i++)
        {
            var (picture, textId) = ComicPanels[i];
            // Panel centres fall at -380, -80 and 220. At 280 high and 300 apart, the panels keep
            // a gap of 20.
            float y = -380 + i * 300;
            var frame = Kit.Card(box, "Panel" + (i + 1), Theme.Background);
            frame.rectTransform.PlaceCenter(0, y, Theme.PopupInnerWidth, 280);
            frame.raycastTarget = false;
            var img = Ui.Image(frame.gameObject, "Picture", Color.white, picture);
            img.preserveAspect = true;
            img.raycastTarget = false;
            img.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(PictureSize, PictureSize));
            var caption = GameSceneBuilder.Label(frame.gameObject, textId, "", Theme.BodySize, TextAnchor.MiddleLeft, Theme.Sand);
            // The left inset is 280: 30 before the picture, 220 for the picture and 30 between it
            // and the caption.
            caption.rectTransform.Stretch(PictureSize + 60, 10, 30, 10);
            caption.minFontSize = 26;
        }
        var popup = go.AddComponent<ComicPopup>();
        Kit.BottomButton(box, NextBtn, "next_txt").onClick.AddListener(popup.NextDelegate);
        return popup;
    }

    private static CommanderNamePopup BuildCommanderName(GameObject layer)
    {
        var (go, box) = PopupFrame.Build(layer, nameof(CommanderNamePopup), 820);
        Kit.PopupTitle(box, "commander_name_title_txt");
        // Added before the controls, because their listeners and the fields below need the
        // component.
        var popup = go.AddComponent<CommanderNamePopup>();
        popup.baseLocationTxt = Kit.PopupLine(box, "BaseLocationTxt", -220, 90);
        Kit.PopupLine(box, "commander_name_info_txt", -110, 110, size: Theme.SmallSize);
        var field = Kit.TextField(box, CommanderNameInput, placeholderId: "commander_name_hint_txt", characterLimit: PlayerNameRule.MaxLength);
        field.rectTransform.PlaceCenter(0, 20, Theme.PopupInnerWidth - 80, Theme.FieldHeight);
        // The event's text is dropped because NameEntered reads the field itself, through
        // EnteredName, which trims and shortens the name.
        field.onEndEdit.AddListener(_ => popup.NameEntered());
        popup.commanderNameInput = field;
        popup.statusTxt = Kit.PopupLine(box, "StatusTxt", 140, 90, size: Theme.SmallSize, color: Theme.Accent);
        var next = Kit.BottomButton(box, ContinueBtn, "continue_txt");
        next.onClick.AddListener(popup.ContinueBtnDelegate);
        // The popup disables this button while the server checks the name and enables it again
        // with the answer.
        popup.continueBtn = next;
        return popup;
    }

    // The narrator's make: a portrait with its name, the step's text, Continue and Close.
    private static T BuildNarrator<T>(GameObject layer, string picture, string nameId) where T : NPCOneTextPopup, new()
    {
        // The object takes the name of the concrete class, so the sergeant's popup is found under
        // its own name and not the narrator's.
        var (go, box) = PopupFrame.Build(layer, typeof(T).Name, 760);
        var popup = go.AddComponent<T>();
        Portrait(box, picture, nameId);
        popup.infoOneTxt = Body(box);
        // The constraint on T makes this the CloseDelegate that NPCOneTextPopup declares, with its
        // closing sound, and not the base one it hides. Continue advances the tutorial; Close
        // leaves the step as it is.
        Buttons(box, popup.ContinueBtnDelegate, popup.CloseDelegate);
        return popup;
    }

    private static SergeantReportingPopup BuildSergeant(GameObject layer)
    {
        var popup = BuildNarrator<SergeantReportingPopup>(layer, "images/ftue/sergeant", "sergeant_name_txt");
        // BuildNarrator returns only the component, so the box is reached as the body text's
        // parent. This holds as long as Body puts its label directly in the box.
        var box = popup.infoOneTxt!.gameObject.parent!;
        popup.commanderNameTxt = GameSceneBuilder.Label(box, "CommanderNameTxt", "", Theme.HeadingSize, TextAnchor.MiddleLeft, Theme.Accent);
        // Fits between the speaker's name, which ends at 90 + 80 = 170, and the body text, which
        // starts at 300; this line takes 180 to 250.
        popup.commanderNameTxt.rectTransform.PlaceTopLeft(300, 180, 540, 70);
        popup.commanderNameTxt.minFontSize = 28;
        return popup;
    }

    /// <summary>
    /// Has no corner close: Continue is the only button, and it closes the popup without moving the
    /// tutorial on.
    /// </summary>
    private static CaptainReportingInfoPopup BuildCaptain(GameObject layer)
    {
        var (go, box) = PopupFrame.Build(layer, nameof(CaptainReportingInfoPopup), 760);
        var popup = go.AddComponent<CaptainReportingInfoPopup>();
        Portrait(box, "images/ftue/captain", "captain_reporting_title_txt");
        var info = Body(box);
        // CaptainReportingInfoPopup never fills this label, so the text id is given as the
        // object's name, as with the other fixed texts here.
        info.gameObject.name = "captain_reporting_info_txt";
        Kit.BottomButton(box, ContinueBtn, "continue_txt").onClick.AddListener(popup.ContinueBtnDelegate);
        return popup;
    }

    // The speaker's picture at the top left and his name beside it.
    private static void Portrait(GameObject box, string picture, string nameId)
    {
        var img = Ui.Image(box, "Portrait", Color.white, picture);
        img.preserveAspect = true;
        img.raycastTarget = false;
        img.rectTransform.PlaceTopLeft(50, 50, PictureSize, PictureSize);
        var name = GameSceneBuilder.Label(box, nameId, "", Theme.PopupTitleSize, TextAnchor.MiddleLeft, Theme.Accent);
        // Starts at 300, which leaves 30 after the portrait's right edge at 50 + 220 = 270.
        name.rectTransform.PlaceTopLeft(300, 90, 480, 80);
        name.minFontSize = 30;
    }

    private static Text Body(GameObject box)
    {
        var text = GameSceneBuilder.Label(box, "InfoOneTxt", "", Theme.BodySize, TextAnchor.UpperLeft, Theme.Sand);
        // The inset of 300 clears the portrait, which ends at 270, and 180 leaves room for the
        // bottom button.
        text.rectTransform.Stretch(50, 300, 50, 180);
        text.minFontSize = 26;
        return text;
    }

    private static void Buttons(GameObject box, Action continued, Action closed)
    {
        Kit.BottomButton(box, ContinueBtn, "continue_txt").onClick.AddListener(continued);
        Kit.CornerClose(box).onClick.AddListener(closed);
    }
}
