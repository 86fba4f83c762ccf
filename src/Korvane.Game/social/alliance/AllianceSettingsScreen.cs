/*
 * Drives the alliance settings, the logo choice and the donations list, all reading the player's
 * alliance from AllianceManager.Instance.MyAllianceInfo. On the settings screen, UpdateScreen
 * copies the alliance into working fields and controls, edit delegates adjust those copies and the
 * buttons, and update delegates send them. Names and codes pass an availability check before their
 * buttons turn on, and their price is deducted in the success callback. The logo popup works
 * differently: it deducts the gold and changes the local alliance before sending. The donations
 * screen clears its rows and rebuilds them when the server's list arrives.
 */
using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;
using Korvane.Rules.Social;

namespace Korvane.Game.social;

/// <summary>
/// The leader's settings of the own alliance: the admission and requirements, the description, the note, the name
/// and the short code (each checked free by the server, for the renaming price in gold, taken once the server took
/// the change), and the logo popup. Each part's update button is on only while it would change something.
/// </summary>
public sealed class AllianceSettingsScreen : BaseScreen
{
    public Button? typeBtn;
    public Text? typeTxt;
    public InputField? levelField;
    public InputField? trophiesField;
    public Button? requirementsBtn;
    public InputField? infoField;
    public Button? infoBtn;
    public InputField? noteField;
    public Button? noteBtn;
    public InputField? nameField;
    public GameObject? nameAvailableMark;
    public Text? nameStatusTxt;
    public Text? namePriceTxt;
    public Button? nameBtn;
    public InputField? codeField;
    public GameObject? codeAvailableMark;
    public Text? codeStatusTxt;
    public Button? codeBtn;
    public Image? logoImg;
    public ChangeAllianceLogoPopup? changeAllianceLogoPopup;

    /// <summary>
    /// Working copies of what the leader has entered. They may differ from the alliance until an
    /// update is sent, and UpdateScreen overwrites them with the alliance's values.
    /// </summary>
    private eAllianceType m_type;
    private int m_level, m_trophies;
    private string m_name = "", m_code = "";
    /// <summary>
    /// Set when a rename is sent and not cleared afterwards, so the name field stays off for the
    /// life of this screen, even when UpdateScreen refills it.
    /// </summary>
    private bool m_nameLocked;

    public eAllianceType WorkingType => m_type;

    /// <summary>
    /// Installs per-character filters, where '\0' stands for a refused character. The number fields
    /// accept ASCII digits only, so a minus sign or a decimal point cannot be typed.
    /// </summary>
    private void OnCreate()
    {
        if (nameField != null)
            nameField.onValidateInput = (_, _, c) => AllianceRules.IsNameChar(c) ? c : '\0';
        foreach (var field in new[] { levelField, trophiesField })
        {
            if (field != null)
                field.onValidateInput = (_, _, c) => char.IsAsciiDigit(c) ? c : '\0';
        }
    }

    /// <summary>
    /// Resets every control to the alliance's stored state, discarding unsent edits. Without an
    /// alliance it returns at once and leaves the controls as they were.
    /// </summary>
    public override void UpdateScreen()
    {
        if (AllianceManager.Instance.MyAllianceInfo is not { } mine)
            return;
        m_type = mine.AllianceType;
        m_level = mine.RequiredPlayerLevel;
        m_trophies = mine.RequiredTrophies;
        m_name = mine.AllianceName;
        m_code = mine.AllianceCode;
        ShowType();
        // Text is set without notifying, as the change listener would run Validate halfway through
        // the refill. Validate would then read the old trophies text into m_trophies, and the next
        // line would write that stale number back.
        levelField?.SetTextWithoutNotify(m_level.ToString(CultureInfo.InvariantCulture));
        trophiesField?.SetTextWithoutNotify(m_trophies.ToString(CultureInfo.InvariantCulture));
        Enable(requirementsBtn, false);
        infoField?.SetTextWithoutNotify(mine.AllianceDesc);
        noteField?.SetTextWithoutNotify(mine.AllianceNote);
        Enable(infoBtn, false);
        Enable(noteBtn, false);
        nameField?.SetTextWithoutNotify(m_name);
        if (nameField != null)
            nameField.interactable = !m_nameLocked;
        nameAvailableMark?.SetActive(false);
        TextPic.Write(nameStatusTxt, "");
        TextPic.Write(namePriceTxt, "#GOLD " + AllianceSettingsRules.RenamePrice.ToString(CultureInfo.InvariantCulture));
        Enable(nameBtn, false);
        codeField?.SetTextWithoutNotify(m_code);
        codeAvailableMark?.SetActive(false);
        TextPic.Write(codeStatusTxt, "");
        Enable(codeBtn, false);
        AllianceUi.ShowLogo(logoImg, mine.AllianceLogo);
    }

    private static void Enable(Button? button, bool on)
    {
        if (button != null)
            button.interactable = on;
    }

    /// <summary>
    /// The outer text is a format pattern whose placeholder receives the open or closed wording.
    /// Any type other than Open is shown as closed.
    /// </summary>
    private void ShowType() =>
        TextPic.Write(typeTxt, string.Format(CultureInfo.InvariantCulture, AllianceUi.Txt("custom_alliance_admission_txt"),
            AllianceUi.Txt(m_type == eAllianceType.Open ? "alliance_open_txt" : "alliance_closed_txt")));

    /// <summary>
    /// Flips only the working copy and lets Validate decide on the button. Toggling twice returns
    /// to the alliance's own type, which turns the button off again if the numbers are unchanged
    /// too.
    /// </summary>
    public void AllianceTypeToggleDelegate()
    {
        SoundController.Click();
        m_type = m_type == eAllianceType.Open ? eAllianceType.Close : eAllianceType.Open;
        ShowType();
        Validate();
    }

    public void RequiredPlayerLevelChangeDelegate(string _) => Validate();

    public void RequiredTrophiesChangeDelegate(string _) => Validate();

    /// <summary>Both fields whole numbers, and something differs from the alliance's own.</summary>
    private void Validate()
    {
        // NumberStyles.None accepts digits alone, so an empty field or a number too large for int
        // fails to parse. The button then goes off and the earlier working numbers stay untouched.
        if (AllianceManager.Instance.MyAllianceInfo is not { } mine
            || !int.TryParse((levelField?.text ?? "").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int level)
            || !int.TryParse((trophiesField?.text ?? "").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int trophies))
        {
            Enable(requirementsBtn, false);
            return;
        }
        // A level of 0 is raised to 1 before the comparison. If the alliance already requires
        // level 1, typing 0 therefore counts as no change; the field itself still shows 0.
        m_level = Math.Max(1, level);
        m_trophies = trophies;
        Enable(requirementsBtn, m_type != mine.AllianceType || m_level != mine.RequiredPlayerLevel || m_trophies != mine.RequiredTrophies);
    }

    public void UpdateRequirementDelegate()
    {
        SoundController.Click();
        // Switched off before sending, so a second press cannot repeat the request. A later edit
        // that differs from the alliance turns it on again through Validate.
        Enable(requirementsBtn, false);
        AllianceManager.Instance.UpdateAllianceRequirements(m_type, m_level, m_trophies, () => { });
    }

    /// <summary>
    /// Any edit turns the button on without comparing it with the stored text, unlike Validate. The
    /// same goes for the note.
    /// </summary>
    public void InfoChangeDelegate(string _) => Enable(infoBtn, true);

    public void NoteChangeDelegate(string _) => Enable(noteBtn, true);

    public void UpdateInfoDelegate()
    {
        SoundController.Click();
        Enable(infoBtn, false);
        // The key selects which alliance text is replaced; the note uses the same call with its
        // own key. The text is trimmed, so a field of spaces is sent as empty.
        AllianceManager.Instance.UpdateAllianceString("allianceInfo", (infoField?.text ?? "").Trim(), () => { });
    }

    public void UpdateNoteDelegate()
    {
        SoundController.Click();
        Enable(noteBtn, false);
        AllianceManager.Instance.UpdateAllianceString("allianceNote", (noteField?.text ?? "").Trim(), () => { });
    }

    /// <summary>
    /// Runs when editing of the name ends. Names that are too short after trimming are turned down
    /// locally with a hint, and no query is sent.
    /// </summary>
    public void NameEntered(string text)
    {
        m_name = text.Trim();
        if (m_name.Length < AllianceRules.MinNameLength)
        {
            Available(nameStatusTxt, nameAvailableMark, nameBtn, false, AllianceUi.Txt("enter_alliance_name_txt"));
            return;
        }
        TextPic.Write(nameStatusTxt, "");
        // Keeps the name this query is about, because m_name may change before the answer comes.
        // If "Wolf" is asked and "Wolves" entered meanwhile, the answer for "Wolf" hides the
        // connecting status but leaves the controls alone.
        string asked = m_name;
        m_menuManager?.ShowConnectingStatus();
        AllianceSystem.CheckAllianceNameAvailable(asked, available =>
        {
            m_menuManager?.HideConnectingStatus();
            if (!isDestroyed && asked == m_name)
                Available(nameStatusTxt, nameAvailableMark, nameBtn, available, available ? "" : AllianceUi.Txt("name_taken_txt"));
        });
    }

    /// <summary>
    /// Follows the same path as NameEntered, with one more condition on the answer.
    /// </summary>
    public void CodeEntered(string text)
    {
        m_code = text.Trim();
        if (m_code.Length < AllianceSettingsRules.MinCodeLength)
        {
            Available(codeStatusTxt, codeAvailableMark, codeBtn, false, AllianceUi.Txt("enter_alliance_code_txt"));
            return;
        }
        TextPic.Write(codeStatusTxt, "");
        string asked = m_code;
        m_menuManager?.ShowConnectingStatus();
        AllianceSystem.CheckAllianceCodeAvailable(asked, available =>
        {
            m_menuManager?.HideConnectingStatus();
            // The code must be free on the server and also pass the local format rule. Failing
            // either one keeps the button off and shows the same message.
            bool fits = available && AllianceSettingsRules.IsValidCode(asked);
            if (!isDestroyed && asked == m_code)
                Available(codeStatusTxt, codeAvailableMark, codeBtn, fits, fits ? "" : AllianceUi.Txt("name_taken_txt"));
        });
    }

    /// <summary>
    /// Keeps message, mark and button in step for both the name and the code, so the mark never
    /// shows beside a disabled button as a result of this call.
    /// </summary>
    private static void Available(Text? status, GameObject? mark, Button? button, bool available, string message)
    {
        TextPic.Write(status, message);
        mark?.SetActive(available);
        Enable(button, available);
    }

    /// <summary>
    /// Sends the last name entered. The gold is only checked here; Charge deducts it and hides the
    /// connecting status when the manager calls back.
    /// </summary>
    public void UpdateNameDelegate()
    {
        SoundController.Click();
        if (!Affords())
            return;
        m_nameLocked = true;
        if (nameField != null)
            nameField.interactable = false;
        Enable(nameBtn, false);
        m_menuManager?.ShowConnectingStatus();
        AllianceManager.Instance.UpdateAllianceName(m_name, Charge);
    }

    public void UpdateCodeDelegate()
    {
        SoundController.Click();
        if (!Affords())
            return;
        Enable(codeBtn, false);
        m_menuManager?.ShowConnectingStatus();
        // Costs the same RenamePrice as a new name. After charging, the mark is hidden because the
        // code now belongs to this alliance, and the field stays editable, unlike the name.
        AllianceManager.Instance.UpdateAllianceCode(m_code, () =>
        {
            Charge();
            codeAvailableMark?.SetActive(false);
        });
    }

    /// <summary>Whether the player holds the renaming price; else the shortage popup asks for the rest.</summary>
    private static bool Affords()
    {
        // Offers only the missing part: with a price of, say, 500 and 120 gold held, the popup is
        // asked for 380. Holding exactly the price is enough.
        long gold = MyProfile.Instance.CurrencyBalance.BalanceGold;
        if (gold >= AllianceSettingsRules.RenamePrice)
            return true;
        NotEnoughResourcePopup.Offer(NotEnoughResourcePopup.eResourceType.Gold, AllianceSettingsRules.RenamePrice - gold);
        return false;
    }

    /// <summary>The server took the change: the game takes the price too (the server pairs it with its own).</summary>
    private void Charge()
    {
        MyProfile.Instance.CurrencyBalance.SubtrackGold(AllianceSettingsRules.RenamePrice);
        m_menuManager?.HideConnectingStatus();
    }

    public void ChangeBtnDelegate()
    {
        SoundController.Click();
        if (changeAllianceLogoPopup != null)
            m_menuManager?.ShowPopupInQueue(changeAllianceLogoPopup);
    }
}

/// <summary>The six alliance logos; confirming another than the current one takes the logo price in gold and
/// sends the change. Offline nothing is taken or changed: the player is told to try again.</summary>
public sealed class ChangeAllianceLogoPopup : BasePopup
{
    public Text? priceTxt;
    public Button? confirmBtn;
    public GameObject? content;
    public Func<GameObject, string, Button>? logoTemplate;

    /// <summary>
    /// Buttons by logo name, filled on the first show and reused afterwards. Being non-empty is
    /// what tells OnShow that the grid already exists.
    /// </summary>
    private readonly Dictionary<string, Button> m_logos = new(StringComparer.Ordinal);
    private int m_price = AllianceSettingsRules.LogoPriceDefault;
    private string m_selected = "";

    public string Selected => m_selected;
    public int Price => m_price;

    /// <summary>
    /// Replaces the default price when the configuration has an entry for it. The configured value
    /// is a float, so it goes through Whole before the cast to int.
    /// </summary>
    private void OnCreate()
    {
        if (backend.config.GameConfigDataManager.Instance.ConfigDataList.TryGetValue("change_alliance_logo_cost", out float cost))
            m_price = (int)AllianceRules.Whole(cost);
    }

    /// <summary>
    /// Each opening starts with nothing selected and the confirm button off. The selection is
    /// cleared before Mark runs, otherwise the previous choice would still be lit.
    /// </summary>
    private void OnShow()
    {
        Enable(false);
        TextPic.Write(priceTxt, "#GOLD " + m_price.ToString(CultureInfo.InvariantCulture));
        m_selected = "";
        if (m_logos.Count == 0 && content != null && logoTemplate != null)
        {
            foreach (var name in AllianceRules.Logos)
            {
                var button = logoTemplate(content, name);
                button.gameObject.name = name;
                // The loop variable is new in each pass, so every listener keeps its own logo
                // name.
                button.onClick.AddListener(() => Select(name));
                m_logos[name] = button;
            }
        }
        Mark();
    }

    private void Enable(bool on)
    {
        if (confirmBtn != null)
            confirmBtn.interactable = on;
    }

    private string Current => AllianceManager.Instance.MyAllianceInfo?.AllianceLogo ?? "";

    /// <summary>The current logo cannot be chosen and shows its mark; the chosen one is lit.</summary>
    private void Mark()
    {
        foreach (var (name, button) in m_logos)
        {
            button.interactable = name != Current;
            button.gameObject.Find("current_bg")?.SetActive(name == Current);
            button.gameObject.Find("selected")?.SetActive(name == m_selected);
        }
    }

    /// <summary>
    /// Changes only the popup's selection; nothing is paid or sent until ConfirmDelegate. The
    /// current logo is refused here as well as being disabled in Mark.
    /// </summary>
    public void Select(string name)
    {
        SoundController.Click();
        if (name == Current)
            return;
        m_selected = name;
        Enable(true);
        Mark();
    }

    /// <summary>
    /// All checks come before the first change, so an early return leaves gold and logo untouched.
    /// Too little gold closes the popup after offering the shortage, while being offline leaves it
    /// open with the selection kept.
    /// </summary>
    public void ConfirmDelegate()
    {
        SoundController.Click();
        if (m_selected.Length == 0 || m_selected == Current || AllianceManager.Instance.MyAllianceInfo is not { } mine)
            return;
        long gold = MyProfile.Instance.CurrencyBalance.BalanceGold;
        if (gold < m_price)
        {
            NotEnoughResourcePopup.Offer(NotEnoughResourcePopup.eResourceType.Gold, m_price - gold);
            CloseDelegate();
            return;
        }
        if (!AllianceSystem.Online)
        {
            InfoPopup.Instance?.Show(AllianceUi.Txt("change_logo_title"), AllianceUi.Txt("connection_needed_txt"), InfoPopup.eInfoPopupType.OK, null);
            return;
        }
        MyProfile.Instance.CurrencyBalance.SubtrackGold(m_price);
        // The local alliance must change before the refresh below, since the settings screen draws
        // its logo from this value. Mark relies on it too, when it moves the current highlight to
        // the new logo.
        mine.AllianceLogo = m_selected;
        AllianceSystem.ChangeAllianceLogo(mine.AllianceId, m_selected);
        if (m_menuManager?.CurrentScreen is BaseScreen screen)
            screen.UpdateScreen();
        m_selected = "";
        Enable(false);
        Mark();
        CloseDelegate();
    }
}

/// <summary>What each member received and gave through the alliance chat's cash requests, as the server keeps it;
/// the player's own row in the positive colour.</summary>
public sealed class AllianceDonationsScreen : BaseScreen
{
    public GameObject? content;
    public GameObject? emptyTxt;
    public Func<GameObject, GameObject>? rowTemplate;

    /// <summary>
    /// Needs the content node, the row template and an alliance; lacking any of them it changes
    /// nothing.
    /// </summary>
    public override void UpdateScreen()
    {
        if (content == null || rowTemplate == null || AllianceManager.Instance.MyAllianceInfo is not { } mine)
            return;
        // ToList takes a copy of the children, so destroying rows cannot disturb the collection
        // being walked.
        foreach (var row in content.children.ToList())
            GameObject.Destroy(row);
        // The empty notice is shown while the request is pending and stays if the answer is null.
        // A list with entries hides it.
        emptyTxt?.SetActive(true);
        m_menuManager?.ShowConnectingStatus();
        AllianceSystem.GetCashDonations(mine.AllianceId, list =>
        {
            m_menuManager?.HideConnectingStatus();
            if (isDestroyed || list == null)
                return;
            emptyTxt?.SetActive(list.Count == 0);
            string me = MyProfile.Instance.PlayerId ?? "";
            for (int i = 0; i < list.Count; i++)
            {
                var d = list[i];
                var row = rowTemplate(content);
                row.name = d.PlayerId;
                // Rank is simply the position in the received list plus one, so the first entry
                // gets 1. Nothing is sorted here; the ranking relies on the order in which the
                // list arrives.
                battle.LeaderboardRows.Set(row, "rank_val", (i + 1).ToString(CultureInfo.InvariantCulture));
                battle.LeaderboardRows.Set(row, "player_level_val", d.PlayerLevel.ToString(CultureInfo.InvariantCulture));
                // The name is text chosen by a player, so it goes through SetUntrusted, while the
                // other cells hold numbers formatted here.
                battle.LeaderboardRows.SetUntrusted(row, "player_name", d.PlayerName);
                battle.LeaderboardRows.Set(row, "cash_received_val", "#CASH " + Utility.FormatNumber(d.CashReceived, 2));
                battle.LeaderboardRows.Set(row, "cash_donated_val", "#CASH " + Utility.FormatNumber(d.CashDonated, 2));
                if (d.PlayerId == me)
                    battle.LeaderboardRows.Colour(row, "rank_val", "player_level_val", "player_name", "cash_received_val", "cash_donated_val");
                row.SetActive(true);
            }
        });
    }
}
