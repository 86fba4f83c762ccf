using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.battle;
using Korvane.Game.frame.audio;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.frame.util;
using Korvane.Game.player;
using Korvane.Rules.Social;

namespace Korvane.Game.social;

/// <summary>What the three alliance views (own alliance, info screen, search row) show alike: the header texts,
/// the logo, the apply-or-join choice and the join request itself.</summary>
public static class AllianceUi
{
    public const string LogoFolder = "images/alliance_logo/";

    public static string Txt(string id) => LangaugesTextManager.Instance.GetTextById(id);

    public static string Name(AllianceInfo info) => TextPic.Format("({0}) {1}", info.AllianceCode, info.AllianceName);

    public static string Leader(string name) => TextPic.Format(Txt("custom_leader_name_txt"), name);

    public static string Members(AllianceInfo info) =>
        string.Format(CultureInfo.InvariantCulture, "#MEMBER {0}/{1}", info.MemberCount, AllianceManager.MEMBER_COUNT);

    public static string Power(AllianceInfo info) => "#POWER " + Utility.FormatNumber(info.AlliancePower, 2);

    public static string Trophies(AllianceInfo info) => "#TROPHY " + Utility.FormatNumber(info.AllianceTrophies, 2);

    /// <summary>An alliance's logo; a name from another player's document becomes a picture path only when plain.</summary>
    public static void ShowLogo(Image? image, string logo)
    {
        if (Korvane.Rules.Content.PictureNames.IsPlain(logo))
            PlayerProfileScreenManager.ShowPicture(image, LogoFolder, logo);
    }

    /// <summary>The header of an alliance view; null texts are left alone.</summary>
    public static void FillHeader(AllianceInfo info, Image? logo, Text? name, Text? leader, Text? members, Text? power, Text? trophies)
    {
        ShowLogo(logo, info.AllianceLogo);
        TextPic.Write(name, Name(info));
        // The leader's name keeps its own letters in every language.
        if (leader != null)
            TextPic.AssignNaming(leader, Leader(info.OwnerName), Korvane.Engine.Text.RichText.Escape(info.OwnerName ?? ""));
        TextPic.Write(members, Members(info));
        TextPic.Write(power, Power(info));
        TextPic.Write(trophies, Trophies(info));
    }

    /// <summary>Apply instead of join: a closed alliance, or requirements the player lacks.</summary>
    public static bool OffersApply(AllianceInfo info) =>
        !AllianceRules.JoinsDirectly(info.AllianceType.ToString(), info.RequiredPlayerLevel, info.RequiredTrophies,
            PlayerLevelManager.Instance.CurrentPlayerLevel, MyProfile.Instance.Trophies);

    /// <summary>The context menu about a player with the given option bits, no listener, queued.</summary>
    public static void OpenContextMenu(ProfileContextPopup? popup, PlayerBasicInfo player, int options) =>
        ProfileContextPopup.Open(popup, player, options, null);

    /// <summary>Shows a screen (remembered as a back step) with one of its tabs switched on.</summary>
    public static void ShowWithTab(BaseScreen? screen, Toggle? tab)
    {
        SoundController.Click();
        if (screen == null || BaseUI.m_menuManager is not { } menu)
            return;
        menu.ShowScreen(screen, true);
        if (tab != null)
            tab.isOn = true;
    }

    public static bool IsMine(AllianceInfo info) => AllianceManager.Instance.MyAllianceInfo?.AllianceId == info.AllianceId;

    /// <summary>Join and apply send the same request; the server decides. A direct join shows the own alliance
    /// (back to home); a filed application says so; "ALREADYAPPLIED" says it with <paramref name="alreadyAppliedId"/>.</summary>
    public static void Join(AllianceInfo info, string alreadyAppliedId)
    {
        SoundController.Click();
        if (AllianceManager.Instance.MyAllianceInfo != null)
        {
            InfoPopup.Instance?.Show(Txt("negative_txt"), Txt("already_in_alliance_txt"), InfoPopup.eInfoPopupType.OK, null);
            return;
        }
        var menu = BaseUI.m_menuManager;
        menu?.ShowConnectingStatus();
        AllianceManager.Instance.JoinAlliance(info.AllianceId, info.OwnerId, (success, message) =>
        {
            menu?.HideConnectingStatus();
            if (success && AllianceManager.Instance.MyAllianceInfo is not null)
            {
                if (menu?.screenList.myAllianceScr is { } mine)
                {
                    mine.backScreenObj = menu.screenList.homeScr;
                    menu.ShowScreen(mine, false);
                }
                return;
            }
            // A join the server turned into an application (or an application) was filed.
            if (success)
                InfoPopup.Instance?.Show(Txt("join_alliance_txt"), Txt("successfully_applied_txt"), InfoPopup.eInfoPopupType.OK, null);
            else if (message == "ALREADYAPPLIED")
                InfoPopup.Instance?.Show(Txt("join_alliance_txt"), Txt(alreadyAppliedId), InfoPopup.eInfoPopupType.OK, null);
        });
    }
}

/// <summary>One row of the alliance search: the header texts and apply, join and info.</summary>
public sealed class AllianceInfoPanel : BasePanel
{
    public Image? logoImg;
    public Text? nameTxt;
    public Text? leaderTxt;
    public Text? memberTxt;
    public Text? powerTxt;
    public Text? trophyTxt;
    public Text? typeTxt;
    public GameObject? applyBtn;
    public GameObject? joinBtn;

    private AllianceInfo? m_info;

    public AllianceInfo? Info => m_info;

    public void FillDetails(AllianceInfo info)
    {
        m_info = info;
        AllianceUi.FillHeader(info, logoImg, nameTxt, leaderTxt, memberTxt, powerTxt, trophyTxt);
        TextPic.Write(typeTxt, AllianceUi.Txt(info.AllianceType == eAllianceType.Open ? "alliance_open_txt" : "alliance_closed_txt")
            + (info.RequiredPlayerLevel > 1 ? "  " + string.Format(CultureInfo.InvariantCulture, AllianceUi.Txt("custom_required_level_txt"), info.RequiredPlayerLevel) : ""));
        bool apply = AllianceUi.OffersApply(info);
        bool mine = AllianceUi.IsMine(info);
        applyBtn?.SetActive(apply && !mine);
        joinBtn?.SetActive(!apply && !mine);
    }

    /// <summary>Apply and join send the same request: the server decides.</summary>
    public void ApplyBtnDelegate() => JoinBtnDelegate();

    public void JoinBtnDelegate()
    {
        if (m_info != null)
            AllianceUi.Join(m_info, "already_applied_txt");
    }

    public void InfoBtnDelegate()
    {
        SoundController.Click();
        if (m_info == null || m_menuManager?.screenList.allianceInfoScr is not { } screen)
            return;
        screen.AllianceInfoObj = m_info;
        m_menuManager.ShowScreen(screen, true);
    }
}
