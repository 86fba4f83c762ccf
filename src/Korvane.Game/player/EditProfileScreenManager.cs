/*
 * Lets the local player buy a new display name or avatar with gold. OnShow refreshes prices, field
 * and avatar rows and turns the buttons off; editing the name or picking a row turns the matching
 * pair on, and the confirm methods check the gold through HasGold. A name change waits for the
 * backend's answer before gold is taken, with m_nameChangePending blocking a second request
 * meanwhile. An avatar change is paid for and applied at once. The avatar rows are built once and
 * reused on later shows.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.config;
using Korvane.Game.backend.requests;
using Korvane.Game.Platform;
using Korvane.Game.backend.storage;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.social;

namespace Korvane.Game.player;

/// <summary>Changes the display name (through the backend's display-name change, which checks it) or the avatar,
/// each for a gold price. The name's gold is taken only once the backend has accepted the name.</summary>
public sealed class EditProfileScreenManager : BaseScreen
{
    /// <summary>
    /// The rename callback compares the backend's error with this code to show a translated
    /// message; any other error is shown as received.
    /// </summary>
    public const string InvalidNameCode = "INVALID_NAME";

    public InputField? profileNameInput;
    public Text? nameChangeCostTxt;
    public Text? statusTxt;
    public Button? nameConfirmBtn;
    public Button? nameCancelBtn;
    public GameObject? contents;
    /// <summary>The hidden avatar row: a toggle with the children "avatar_img" and "current_bg".</summary>
    public Toggle? avatarRowTemplate;
    public ToggleGroup? toggleGroup;
    public Text? avatarChangeCostTxt;
    public Button? avatarConfirmBtn;
    public Button? avatarCancelBtn;

    /// <summary>
    /// Each name is used as the row's object name, the picture's name, the key in
    /// m_AvatarToggleList and the value saved to the profile, so changing an entry leaves profiles
    /// that hold the old name without a row to mark.
    /// </summary>
    public static readonly string[] m_avatars_img_name =
    [
        "profile_picture", "profile_picture1", "profile_picture2", "profile_picture3", "profile_picture4",
        "profile_picture5", "profile_picture6", "profile_picture7", "profile_picture8", "profile_picture9",
        "profile_picture10", "profile_picture11", "profile_picture12",
    ];

    private const string customSet = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789_ ";

    /// <summary>
    /// Both prices stay 0 until ReadPrices finds the tuning table loaded.
    /// </summary>
    private int m_nameChangeCost;
    private int m_avatarChangeCost;
    private readonly Dictionary<string, Toggle> m_AvatarToggleList = new(StringComparer.Ordinal);
    private string m_selectedAvatarImgName = "";
    private Toggle? m_selectedToggle;
    /// <summary>
    /// True from sending a rename until its callback runs. OnShow leaves it alone, so a request
    /// still under way keeps blocking after the screen is reopened.
    /// </summary>
    private bool m_nameChangePending;

    public int NameChangeCost => m_nameChangeCost;
    public int AvatarChangeCost => m_avatarChangeCost;
    public string SelectedAvatar => m_selectedAvatarImgName;
    public IReadOnlyDictionary<string, Toggle> AvatarToggleList => m_AvatarToggleList;

    private void OnCreate() => ReadPrices();

    private void OnFirstFrame()
    {
        if (profileNameInput != null)
            profileNameInput.onValidateInput = (_, _, c) => TextValidate(c);
    }

    /// <summary>
    /// Holds GameReloadTime at 300 in each frame in which the name field has focus; NameEntered
    /// sets it to 30 after a name that isn't empty.
    /// </summary>
    private void OnFrame()
    {
        if (profileNameInput is { isFocused: true })
            Utility.GameReloadTime = 300;
    }

    private void OnShow()
    {
        // The scene may be built before the tuning table is loaded.
        ReadPrices();
        PlayerProfileScreenManager.HideChrome(m_menuManager);
        // Set without notifying, so that filling in the current name doesn't count as an edit.
        profileNameInput?.SetTextWithoutNotify(MyProfile.Instance.PlayerName ?? "");
        Status("");
        TextPic.Write(nameChangeCostTxt, string.Format(CultureInfo.InvariantCulture, "#GOLD {0}", m_nameChangeCost));
        NameButtons(false);
        TextPic.Write(avatarChangeCostTxt, string.Format(CultureInfo.InvariantCulture, "#GOLD {0}", m_avatarChangeCost));
        AddAvatars();
        AvatarButtons(false);
    }

    private void OnHide() => PlayerProfileScreenManager.ShowChrome(m_menuManager);

    private void ReadPrices()
    {
        var tuning = GameConfigDataManager.Instance;
        // The name price stands for the whole table: if its key is missing, neither price is
        // touched and both keep their last values.
        if (!tuning.ConfigDataList.ContainsKey("change_name_cost"))
            return;
        m_nameChangeCost = tuning.GetInt("change_name_cost");
        m_avatarChangeCost = tuning.GetInt("change_avatar_cost");
    }

    /// <summary>The name filter: letters a-z and A-Z, digits, the underscore and the space pass; others drop.</summary>
    public static char TextValidate(char charToValidate) => customSet.Contains(charToValidate) ? charToValidate : '\0';

    /// <summary>
    /// Drops any selection on each call, but builds the rows only the first time, then marks the
    /// profile's current avatar.
    /// </summary>
    public void AddAvatars()
    {
        if (m_selectedToggle != null)
            m_selectedToggle.isOn = false;
        m_selectedAvatarImgName = "";
        m_selectedToggle = null;
        // Any child in contents stops the build, so the template must be kept outside it. This
        // check is what prevents a second set of rows on the next show.
        if (contents != null && avatarRowTemplate != null && contents.childCount == 0)
        {
            foreach (string name in m_avatars_img_name)
            {
                var row = GameObject.Instantiate(avatarRowTemplate.gameObject, contents);
                row.name = name;
                row.SetActive(true);
                PlayerProfileScreenManager.ShowPicture(row.Find("avatar_img")?.GetComponent<Image>(), "images/avatars/", name);
                var toggle = row.GetComponent<Toggle>()!;
                toggle.group = toggleGroup;
                string chosen = name;
                // The listener carries its own name and toggle, so RowChanged can tell which row
                // was picked.
                toggle.onValueChanged.AddListener(on => RowChanged(chosen, toggle, on));
                m_AvatarToggleList[name] = toggle;
            }
        }
        MarkCurrent(MyProfile.Instance.AvatarImageName, true);
    }

    /// <summary>
    /// The avatar in use can't be clicked, so it can't be bought again. A null name or one without
    /// a row is ignored.
    /// </summary>
    private void MarkCurrent(string? avatar, bool current)
    {
        if (avatar == null || !m_AvatarToggleList.TryGetValue(avatar, out var toggle))
            return;
        toggle.interactable = !current;
        toggle.gameObject.Find("current_bg")?.SetActive(current);
    }

    /// <summary>The name field's edit ended.</summary>
    public void NameEntered()
    {
        string name = profileNameInput?.text ?? "";
        if (name.Length == 0)
        {
            Status(LangaugesTextManager.Instance.GetTextById("enter_you_name_txt"));
            NameButtons(false);
            return;
        }
        // The comparison is exact, so changing "ann" to "Ann" counts as a new name. While a rename
        // is pending the buttons stay off whatever is typed.
        NameButtons(!m_nameChangePending && name != MyProfile.Instance.PlayerName);
        Utility.GameReloadTime = 30;
    }

    public void NameChangeConfirmDelegate()
    {
        SoundController.Click();
        string name = profileNameInput?.text ?? "";
        // Checks again what NameEntered checked, since the text or the pending state may have
        // changed since the buttons were turned on.
        if (m_nameChangePending || name.Length == 0 || name == MyProfile.Instance.PlayerName)
            return;
        // Only a check before the request is sent; the gold itself is taken in the callback.
        if (!HasGold(m_nameChangeCost))
            return;
        // Copied so that the price charged and logged is the one checked here, even if ReadPrices
        // runs again before the answer arrives.
        int price = m_nameChangeCost;
        m_nameChangePending = true;
        NameButtons(false);
        Status("");
        ServerUpdates.UpdatePlayerName(name, error =>
        {
            // Cleared ahead of the returns below, so no outcome leaves later renames blocked.
            m_nameChangePending = false;
            if (isDestroyed)
                return;
            if (error.Length > 0)
            {
                Status(error == InvalidNameCode ? LangaugesTextManager.Instance.GetTextById("name_not_allowed_txt") : error, true);
                // The buttons come back only if the field still holds the refused name; other text
                // has to pass through NameEntered.
                NameButtons(profileNameInput?.text == name);
                return;
            }
            // The backend accepted the name: now it is paid for.
            MyProfile.Instance.CurrencyBalance.SubtrackGold(price);
            // The chat holds its own copy of the player's name, which is renamed only if the
            // player is already in its list.
            string? id = MyProfile.Instance.PlayerId;
            if (id != null && ChatManager.Instance.PlayerInfoList.ContainsKey(id))
                ChatManager.Instance.Rename(id, name, MyProfile.Instance.AvatarImageName ?? "");
            Status(LangaugesTextManager.Instance.GetTextById("name_changed_txt"));
            CustomAnalyticsEvent.LogEvent("change_player_name", new JsonObject { ["player_name"] = name, ["gold_spent"] = (long)price }, true);
        });
    }

    public void NameEditCancelBtnDelegate()
    {
        SoundController.Click();
        profileNameInput?.SetTextWithoutNotify(MyProfile.Instance.PlayerName ?? "");
        Status("");
        NameButtons(false);
    }

    /// <summary>
    /// Buys the selected avatar. Unlike a rename it doesn't wait for an answer: gold, profile, top
    /// panel, chat entry and row marks all change within this call.
    /// </summary>
    public void AvatarChangeConfirmDelegate()
    {
        SoundController.Click();
        var me = MyProfile.Instance;
        string chosen = m_selectedAvatarImgName;
        if (chosen.Length == 0 || chosen == me.AvatarImageName)
            return;
        if (!HasGold(m_avatarChangeCost))
            return;
        me.CurrencyBalance.SubtrackGold(m_avatarChangeCost);
        // Must come before AvatarImageName is overwritten, because the old name is needed to find
        // the row to release.
        MarkCurrent(me.AvatarImageName, false);
        me.AvatarImageName = chosen;
        ServerUpdates.UpdateProfileData("avatarImageName", chosen);
        m_menuManager?.topPanelMgr?.UpdateProfileImage();
        string? id = me.PlayerId;
        if (id != null && ChatManager.Instance.PlayerInfoList.TryGetValue(id, out var cached))
            cached.AvatarImgName = chosen;
        MarkCurrent(chosen, true);
        // Switching the toggle off calls RowChanged, which ignores it, so the selection fields
        // have to be cleared by hand below.
        if (m_selectedToggle != null)
            m_selectedToggle.isOn = false;
        CustomAnalyticsEvent.LogEvent("change_avatar", new JsonObject { ["avatar_name"] = chosen, ["gold_spent"] = (long)m_avatarChangeCost }, true);
        m_selectedAvatarImgName = "";
        m_selectedToggle = null;
        AvatarButtons(false);
    }

    /// <summary>
    /// Drops the selection without touching gold or profile; the current avatar keeps its mark.
    /// </summary>
    public void AvatarSelectionCancelBtnDelegate()
    {
        SoundController.Click();
        if (m_selectedToggle != null)
            m_selectedToggle.isOn = false;
        m_selectedAvatarImgName = "";
        m_selectedToggle = null;
        AvatarButtons(false);
    }

    private void RowChanged(string name, Toggle toggle, bool on)
    {
        // Picking another row in the group also switches the old one off. Ignoring that event
        // keeps the new choice, whichever of the two arrives first.
        if (!on)
            return;
        m_selectedAvatarImgName = name;
        m_selectedToggle = toggle;
        AvatarButtons(true);
    }

    /// <summary>Too little gold queues the gold shortage with the missing amount, without a retry.</summary>
    private bool HasGold(int price)
    {
        // Gold equal to the price is enough. With a price of 50 and 20 gold, the shortage popup is
        // given 30; without a popup instance the method just returns false.
        long gold = MyProfile.Instance.CurrencyBalance.BalanceGold;
        if (gold >= price)
            return true;
        if (NotEnoughResourcePopup.Instance is { } shortage)
        {
            shortage.ResourceType = NotEnoughResourcePopup.eResourceType.Gold;
            shortage.Quantity = price - gold;
            shortage.AddListner(null);
            m_menuManager?.ShowPopupInQueue(shortage);
        }
        return false;
    }

    private void NameButtons(bool on)
    {
        if (nameConfirmBtn != null)
            nameConfirmBtn.interactable = on;
        if (nameCancelBtn != null)
            nameCancelBtn.interactable = on;
    }

    private void AvatarButtons(bool on)
    {
        if (avatarConfirmBtn != null)
            avatarConfirmBtn.interactable = on;
        if (avatarCancelBtn != null)
            avatarCancelBtn.interactable = on;
    }

    /// <summary>
    /// Sets the colour on each call, so a normal message after an error goes back to the usual
    /// colour.
    /// </summary>
    private void Status(string text, bool error = false)
    {
        if (statusTxt == null)
            return;
        TextPic.Assign(statusTxt, text);
        statusTxt.color = error ? Utility.NEGATIVE_COLOR : Theme.Sand;
    }

}
