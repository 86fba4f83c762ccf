/*
 * Runs the two settings popups that undo a mute or a block, on one shared base class. The builder
 * creates each popup, gives it a row factory and wires its buttons; OnShow then makes the missing
 * rows, and their toggles feed the selection through Select. RemoveDelegate takes the selected
 * players out of the manager's list and the rows, passes their IDs to Send, and closes. The
 * subclasses supply only the list to edit and the server request.
 */
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.requests;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.player;

namespace Korvane.Game.social;

/// <summary>A settings list of players to let go again: one row a player (made once, kept across shows), a toggle
/// per row, and one button that removes the selected players in selection order with one request.</summary>
public abstract class PlayerListPopup : BasePopup
{
    public GameObject? content;
    public Button? removeBtn;
    public GameObject? emptyTxt;
    /// <summary>
    /// A row needs children named "player_name" and "toggle_btn": OnShow finds them by name, and a
    /// missing one is passed over without an error.
    /// </summary>
    public Func<GameObject, GameObject>? rowTemplate;

    private readonly Dictionary<string, GameObject> m_rows = new(StringComparer.Ordinal);
    /// <summary>
    /// IDs in the order they were ticked. Closing the popup does not clear them, so they still
    /// match the toggles of the kept rows at the next show.
    /// </summary>
    private readonly List<string> m_selected = [];

    /// <summary>
    /// Must give the manager's own list, not a copy, because RemoveDelegate deletes players through
    /// it.
    /// </summary>
    protected abstract List<PlayerBasicInfo> Players { get; }

    /// <summary>
    /// Gets at least one ID, and runs when the players have already left the local list.
    /// </summary>
    protected abstract void Send(List<string> ids);

    public IReadOnlyList<string> Selected => m_selected;
    public IReadOnlyDictionary<string, GameObject> Rows => m_rows;

    private void OnShow()
    {
        if (content != null && rowTemplate != null)
        {
            foreach (var player in Players.Where(p => !m_rows.ContainsKey(p.ID)).ToList())
            {
                var row = rowTemplate(content);
                row.name = player.ID;
                row.Find("player_name")?.GetComponent<TextPic>()?.SetUntrusted(player.Name);
                // The listener holds the ID under which the row is stored, so a toggle and its row
                // always agree.
                string id = player.ID;
                row.Find("toggle_btn")?.GetComponent<Toggle>()?.onValueChanged.AddListener(on => Select(id, on));
                row.SetActive(true);
                m_rows[id] = row;
            }
        }
        // Counts rows, not players, so it has to come after the loop that makes them.
        emptyTxt?.SetActive(m_rows.Count == 0);
        Enable();
    }

    private void Select(string id, bool on)
    {
        // Removing first keeps an ID from being listed twice if "on" is reported again. With A and
        // B ticked, clearing and re-ticking A gives B, A.
        m_selected.Remove(id);
        if (on)
            m_selected.Add(id);
        Enable();
    }

    private void Enable()
    {
        if (removeBtn != null)
            removeBtn.interactable = m_selected.Count > 0;
    }

    public void RemoveDelegate()
    {
        SoundController.Click();
        if (m_selected.Count == 0)
            return;
        // A copy, since m_selected is cleared below and Send may pass its list on to something
        // that reads it later.
        var ids = m_selected.ToList();
        foreach (var id in ids)
        {
            // A player already gone from the list gives -1; the row is still dropped and the ID
            // still sent.
            int at = Players.FindIndex(p => p.ID == id);
            if (at >= 0)
                Players.RemoveAt(at);
            if (m_rows.Remove(id, out var row))
                GameObject.Destroy(row);
        }
        Send(ids);
        m_selected.Clear();
        CloseDelegate();
    }

    /// <summary>The close button: the close sound, then the base close.</summary>
    public new void CloseDelegate()
    {
        // The base method is hidden, not overridden: a call through a BasePopup reference closes
        // without this sound.
        SoundController.Instance?.PlayClip(eSoundType.BackOrClose);
        base.CloseDelegate();
    }
}

/// <summary>The muted players; unmuting fetches the state feed afresh, their lines included.</summary>
public sealed class MutedPlayersPopup : PlayerListPopup
{
    protected override List<PlayerBasicInfo> Players => ChatManager.Instance.StateChatManagerObj.MutedPlayerList;

    protected override void Send(List<string> ids)
    {
        ServerUpdates.RemovePlayerFromMutedPlayers(ids);
        // State feed requests carry this value, so it is reset before the status update; a request
        // started there then sends 0.
        ChatManager.Instance.StateChatManagerObj.LastRetrieveDT = 0;
        m_menuManager?.notificationPanelMgr?.UpdateStateChatStatus();
    }
}

/// <summary>The blocked players; unblocking lets them write again.</summary>
public sealed class BlockedPlayersPopup : PlayerListPopup
{
    protected override List<PlayerBasicInfo> Players => ChatManager.Instance.PersonalChatManagerObj.BlockedPlayerList;

    protected override void Send(List<string> ids) => ServerUpdates.RemovePlayerFromBlockedPlayers(ids);
}

/// <summary>Builds the muted and blocked players popups.</summary>
public static class PlayerListPopupsBuilder
{
    public static (MutedPlayersPopup Muted, BlockedPlayersPopup Blocked) Build(GameObject popups) =>
        (Build<MutedPlayersPopup>(popups, "muted_players_title", "unmute_btn_txt", "no_muted_players_txt"),
            Build<BlockedPlayersPopup>(popups, "blocked_players_title", "unblock_btn_txt", "no_blocked_players_txt"));

    private static T Build<T>(GameObject popups, string titleId, string buttonId, string emptyId) where T : PlayerListPopup, new()
    {
        var (root, box) = PopupFrame.Build(popups, typeof(T).Name, 900);
        var popup = root.AddComponent<T>();
        Kit.PopupTitle(box, titleId).text = titleId;
        var area = Ui.Node(box, "ListArea");
        area.rectTransform.PlaceCenter(0, -20, Theme.PopupInnerWidth, 520);
        var scroll = Ui.VerticalScroll(area, "List", 10);
        popup.content = scroll.content!.gameObject;
        var empty = Kit.Caption(area, emptyId, Theme.BodySize, TextAnchor.MiddleCenter, height: 100);
        empty.rectTransform.TopStrip(60, 100);
        popup.emptyTxt = empty.gameObject;
        // Only builds the row; OnShow fills in the name, adds the toggle's listener and activates
        // it.
        popup.rowTemplate = parent =>
        {
            var back = Kit.Card(parent, "PlayerRow", Theme.PanelLight, 16);
            back.raycastTarget = false;
            var go = back.gameObject;
            go.AddComponent<LayoutElement>().preferredHeight = 100;
            var name = GameSceneBuilder.Label(go, "player_name", "", Theme.SmallSize, TextAnchor.MiddleLeft, Theme.Sand);
            // The right inset of 140 clears the toggle, which takes 80 plus a margin of 24, and
            // leaves a gap of 36.
            name.rectTransform.Stretch(24, 0, 140, 0);
            name.raycastTarget = false;
            var box = Ui.Node(go, "toggle_btn");
            box.rectTransform.Place(new System.Numerics.Vector2(1, 0.5f), new System.Numerics.Vector2(-24, 0), new System.Numerics.Vector2(80, 80));
            var bg = box.AddComponent<Image>();
            bg.color = Theme.Background;
            bg.cornerRadius = 12;
            var tick = Ui.Image(box, "On", Theme.Action);
            tick.cornerRadius = 12;
            tick.raycastTarget = false;
            tick.rectTransform.Stretch(12, 12, 12, 12);
            var toggle = box.AddComponent<Toggle>();
            toggle.targetGraphic = bg;
            toggle.graphic = tick;
            // Comes last, once the name and toggle are in place, so that the mirroring covers the
            // finished row.
            GameSceneBuilder.MirrorForRightToLeftLanguage(go);
            return go;
        };
        popup.removeBtn = Kit.BottomButton(box, "RemoveBtn", buttonId);
        popup.removeBtn.onClick.AddListener(popup.RemoveDelegate);
        Kit.CornerClose(box).onClick.AddListener(popup.CloseDelegate);
        return popup;
    }
}
