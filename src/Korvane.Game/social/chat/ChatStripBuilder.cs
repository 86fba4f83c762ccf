/*
 * Lays out three chat pages over the same area with a "next" arrow at their right, and hands the
 * parts to the NotificationPanelManager on the strip's node. The manager is added first because
 * the page buttons and the arrow bind to its delegates. Build then gives it the page array, the
 * three message texts and the alliance indicator. The message texts start empty, and no chat data
 * is read here.
 */
using System.Numerics;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;

namespace Korvane.Game.social;

/// <summary>Builds the home's chat strip: a page per chat (its name over its latest line, a tap opens it) and the
/// arrow that turns the pages.</summary>
public static class ChatStripBuilder
{
    public const string Name = "NotificationPanel", StatePage = "StateChatPage", AlliancePage = "AllianceChatPage", PersonalPage = "PersonalChatPage",
        NextBtn = "NextChatBtn";

    public static NotificationPanelManager Build(GameObject home, float x, float y, float width, float height)
    {
        var strip = Ui.Node(home, Name);
        strip.rectTransform.PlaceTopLeft(x, y, width, height);
        var panel = strip.AddComponent<NotificationPanelManager>();
        // The arrow's width also sets the right inset of the pages, with a gap of 6, and enters
        // the one-line heading's inset, so a change moves all three.
        const float arrow = 70;
        (string name, string title, Action open)[] pages =
        [
            (StatePage, "state_chat_tab_txt", panel.StateChatOpenDelegate),
            (AlliancePage, "alliance_chat_tab_txt", panel.AllianceChatOpenDelegate),
            (PersonalPage, "personal_chat_tab_txt", panel.PersonalChatOpenDelegate),
        ];
        // Both arrays keep the order of the page list; the code after the loop picks state,
        // alliance and personal by index 0, 1 and 2.
        var made = new GameObject[pages.Length];
        var texts = new Text[pages.Length];
        for (int i = 0; i < pages.Length; i++)
        {
            var (name, title, open) = pages[i];
            var page = Ui.Button(strip, name, "", Theme.PanelLight);
            if (page.targetGraphic is Image image)
                image.cornerRadius = 16;
            page.rectTransform.Stretch(0, 0, arrow + 6, 0);
            page.onClick.AddListener(open);
            // The chat's name, and its latest line beside it (one line high) or under it.
            bool oneLine = height < 100;
            var heading = GameSceneBuilder.Label(page.gameObject, title, title, Theme.SmallSize - 10, oneLine ? TextAnchor.MiddleLeft : TextAnchor.UpperLeft, Theme.Accent);
            // With width 600 a page is 524 wide and the one-line right inset is 380, so the
            // heading runs from 16 to 144, just before the message at 150. In the taller form the
            // insets leave it 36 high.
            heading.rectTransform.Stretch(16, oneLine ? 0 : 6, oneLine ? width - arrow - 150 : 16, oneLine ? 0 : height - 42);
            heading.raycastTarget = false;
            heading.minFontSize = 16;
            // A sender's name and what the player wrote keep their own letters in any language.
            var line = GameSceneBuilder.Label(page.gameObject, "SenderNameAndLineTxt", "", Theme.SmallSize - 10, TextAnchor.UpperLeft, Theme.Sand);
            line.rectTransform.Stretch(oneLine ? 150 : 16, oneLine ? 0 : 40, 16, oneLine ? 0 : 4);
            line.wrap = !oneLine;
            if (oneLine)
                line.alignment = TextAnchor.MiddleLeft;
            line.truncate = true;
            // Previews carry bold tags around the sender's name, so player text must be escaped
            // before it is written here, as ChatText.Preview does.
            line.richText = true;
            line.raycastTarget = false;
            line.minFontSize = 18;
            made[i] = page.gameObject;
            texts[i] = line;
        }
        panel.pages = made;
        (panel.stateChatMsgTxt, panel.allianceChatMsgTxt, panel.personalChatMsgTxt) = (texts[0], texts[1], texts[2]);
        // Index 1 is the alliance page; as its child, the mark is hidden whenever that page is.
        var mark = Ui.Image(made[1], "CashMark", Theme.Danger);
        mark.cornerRadius = 12;
        mark.raycastTarget = false;
        mark.rectTransform.Place(new Vector2(1, 1), new Vector2(-12, -12), new Vector2(24, 24));
        panel.allianceChatIndicator = mark.gameObject;
        var next = Kit.Button(strip, NextBtn, "next_page_txt", Theme.Panel, Theme.SmallSize);
        next.rectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(arrow, height));
        next.onClick.AddListener(panel.NextPageDelegate);
        return panel;
    }
}
