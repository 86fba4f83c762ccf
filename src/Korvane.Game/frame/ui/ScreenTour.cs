using System.Text.RegularExpressions;
using Korvane.Engine.Rendering;
using Korvane.Engine.Scene;
using Korvane.Game.frame.text;

namespace Korvane.Game.frame.ui;

/// <summary>
/// Every screen and popup of the game scene, one after the other, each checked as a player would see it: texts
/// that leave their box, pictures that are not shipped, text ids shown untranslated. The overflow test and the
/// desktop's tour both walk it.
/// </summary>
public static partial class ScreenTour
{
    /// <summary>One place of the tour: its name (the object's, so the text id of its title) and how to get there.</summary>
    public sealed record Stop(string name, Action show, Action leave, GameObject? root = null);

    /// <summary>What one stop showed.</summary>
    public sealed record Finding(string language, string stop, List<string> overflows, List<string> missingPictures, List<string> missingTexts,
        TourChecks.Result seen)
    {
        public bool clean => overflows.Count == 0 && missingPictures.Count == 0 && missingTexts.Count == 0 && seen.count == 0;

        /// <summary>Every problem, one line each, naming the stop.</summary>
        public IEnumerable<string> Problems() =>
            overflows.Select(o => $"{stop} overflow {o}")
                .Concat(missingPictures.Select(o => $"{stop} picture {o}"))
                .Concat(missingTexts.Select(o => $"{stop} text id {o}"))
                .Concat(seen.overlaps.Select(o => $"{stop} overlap {o}"))
                .Concat(seen.outside.Select(o => $"{stop} outside {o}"))
                .Concat(seen.empty.Select(o => $"{stop} empty {o}"))
                .Concat(seen.latin.Select(o => $"{stop} latin {o}"))
                .Concat(seen.unmirrored.Select(o => $"{stop} unmirrored {o}"));
    }

    /// <summary>The stops of the game scene: every screen, then every popup over the home screen.</summary>
    public static List<Stop> Stops(MenuManager menu)
    {
        ArgumentNullException.ThrowIfNull(menu);
        var stops = new List<Stop>();
        var home = menu.screenList.homeScr;
        foreach (var screen in Below<BaseScreen>(menu.screenPP?.gameObject))
            stops.Add(new Stop(screen.gameObject.name, () =>
            {
                Fill(screen);
                menu.ShowScreen(screen, false);
            }, () => { }, screen.gameObject));
        foreach (var layer in new[] { menu.popupPP?.gameObject, menu.overlayPopupPP?.gameObject })
        {
            foreach (var popup in Below<BasePopup>(layer))
            {
                stops.Add(new Stop(popup.gameObject.name, () =>
                {
                    if (home != null && menu.CurrentScreen != home)
                        menu.ShowScreen(home, false);
                    if (!ShowAsTheGameDoes(popup))
                        menu.ShowPopup(popup);
                }, () =>
                {
                    if (menu.CurrentPopup == popup)
                        menu.ClosePopup();
                    popup.gameObject.SetActive(false);
                }, popup.gameObject));
            }
        }
        // One shot per object: a name two objects share gets a number.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < stops.Count; i++)
        {
            int n = seen.GetValueOrDefault(stops[i].name) + 1;
            seen[stops[i].name] = n;
            if (n > 1)
                stops[i] = stops[i] with { name = $"{stops[i].name}-{n}" };
        }
        return stops;
    }

    /// <summary>The stops of the start-up scene under its root: the splash as it stands, then each account screen
    /// and dialog over it, shown as the start-up shows it (the message screen with a message it gives).</summary>
    public static List<Stop> StartUpStops(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var stops = new List<Stop> { new("splash", () => { }, () => { }, root) };
        foreach (var child in root.children)
        {
            var ui = (Component?)child.GetComponent<startup.SplashUI>() ?? child.GetComponent<accounts.SocialSignInDialog>();
            if (ui == null)
                continue;
            stops.Add(new Stop(child.name, () =>
            {
                if (ui is startup.MessageScreenManager message)
                {
                    // Its texts as a registration gives them; shown without becoming the start-up's current screen.
                    var lang = LangaugesTextManager.Instance;
                    TextPic.Write(message.titleTxt, lang.GetTextById("registration_title"));
                    TextPic.Write(message.msgTxt, lang.GetTextById("registration_done_txt"));
                }
                child.SetActive(true);
            }, () => child.SetActive(false), child));
        }
        return stops;
    }

    /// <summary>The dialogs that only make sense with their texts are shown through their own calls, with texts
    /// the game really asks them to show.</summary>
    private static bool ShowAsTheGameDoes(BasePopup popup)
    {
        var lang = LangaugesTextManager.Instance;
        switch (popup)
        {
            case InfoPopup info:
                info.Show(lang.GetTextById("change_language_title"), lang.GetTextById("change_langauge_confirm_txt"),
                    InfoPopup.eInfoPopupType.YESNO, null);
                return true;
            case ConfirmPopup confirm:
                // The low-cash-flow question a unit's purchase asks.
                confirm.Show(lang.GetTextById("low_cash_flow_title"), lang.GetTextById("low_cash_flow_txt"), "",
                    ConfirmPopup.eConfirmPopupType.GOTO, null);
                return true;
            default:
                return Filled(popup);
        }
    }

    /// <summary>A screen of one other player shows the first opponent the battleground listed (the tour only reads it);
    /// a help page its first sub-topic.</summary>
    private static void Fill(BaseScreen screen)
    {
        if (screen is battle.OpponentInfoScreenManager info && info.OpponentProfile == null &&
            battle.PvPOpponentsManager.Instance.OpponentProfileList is { Count: > 0 } opponents)
            info.OpponentProfile = opponents.GetAt(0).Value;
        // A help page shows the first sub-topic, as a tap on its row would.
        if (screen is campaign.help.HelpAndFAQDetailScreenManager page && page.SubtopicInfoObj == null)
        {
            var help = campaign.help.HelpAndFAQSystem.Instance;
            help.EnsureLoaded();
            page.SubtopicInfoObj = help.TopicList.FirstOrDefault()?.SubTopicList.FirstOrDefault();
        }
    }

    /// <summary>The popups that show one thing of the player's, shown with the player's first such thing, as a tap
    /// on its row shows them (the tour only reads it).</summary>
    private static bool Filled(BasePopup popup)
    {
        var me = player.MyProfile.Instance;
        var menu = popup.GetComponentInParent<MenuManager>();
        switch (popup)
        {
            case social.NewsAndAnnouncementsPopup news when social.NewsAndAnnouncementsSystem.Instance.TopicList.FirstOrDefault() is { } topic:
                news.NewsAndAnnouncementsTopicObj = topic;
                break;
            case player.@base.FacilityPropertyInfoPopup facility when me.PropertiesMgrObj?.FacilityPropertyInfoList.FirstOrDefault() is { } f:
                facility.FacilityPropertyInfoObj = f;
                facility.PropertiesScrMgr = menu?.screenList.propertiesScr;
                break;
            case player.@base.IncomePropertyInfoPopup income when me.PropertiesMgrObj?.IncomePropertyInfoList.FirstOrDefault() is { } i:
                income.IncomePropertyInfoObj = i;
                break;
            case military.UnitPopupBase unit when me.UnitMgrObj?.UnitList.FirstOrDefault(u => Fits(unit, u)) is { } u:
                unit.popupType = military.UnitPopupBase.eUnitPopupType.DEPLOY;
                unit.UnitInfoObj = u;
                break;
            case military.PremiumCaptainPopup premium when me.CaptainsMgrObj?.CaptainsList.FirstOrDefault(c => c.AcquireBy == military.eAcquireType.Premium) is { } c:
                premium.CaptainInfoObj = c;
                break;
            case military.CaptainPopup captain when me.CaptainsMgrObj?.CaptainsList.FirstOrDefault(c => c.AcquireBy == military.eAcquireType.Freemium) is { } c:
                captain.CaptainInfoObj = c;
                break;
            case player.LevelUpPopup levelUp:
                // The level reached, whose rewards were paid then: the tour changes nothing of the player's.
                levelUp.ShowCurrentLevelUnpaid();
                break;
            case military.MercenaryPopup merc when me.MercenariesMgrObj?.MercenariesList.FirstOrDefault() is { } m:
                merc.MercenaryInfoObj = m;
                break;
            default:
                return false;
        }
        menu?.ShowPopup(popup);
        return true;
    }

    // The unit popups by their kinds: missiles, defenses and the rest.
    private static bool Fits(military.UnitPopupBase popup, military.UnitInfo unit) => popup switch
    {
        military.MissileDeployPopup => unit.UnitCommandType == military.eUnitCommandType.Missiles,
        military.DefenseDeployPopup => unit.UnitCommandType == military.eUnitCommandType.Defense,
        _ => unit.UnitCommandType is not (military.eUnitCommandType.Missiles or military.eUnitCommandType.Defense),
    };

    private static IEnumerable<T> Below<T>(GameObject? layer) where T : Component
    {
        if (layer == null)
            yield break;
        foreach (var child in layer.children)
        {
            var c = child.GetComponent<T>();
            if (c != null)
                yield return c;
        }
    }

    /// <summary>A fingerprint of what the current frame draws and where (to the pixel): two equal fingerprints a
    /// few frames apart mean the screen stands still, its animations over.</summary>
    public static long Fingerprint(EngineRuntime engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Renderer.Build();
        var hash = new HashCode();
        foreach (ref readonly var c in engine.Renderer.commands)
        {
            hash.Add((int)MathF.Round(c.rect.x));
            hash.Add((int)MathF.Round(c.rect.y));
            hash.Add((int)MathF.Round(c.rect.width));
            hash.Add((int)MathF.Round(c.rect.height));
            hash.Add((int)MathF.Round(c.color.a * 50));
        }
        return ((long)engine.Renderer.count << 32) ^ (uint)hash.ToHashCode();
    }

    /// <summary>Checks what the current frame shows.</summary>
    public static Finding Check(EngineRuntime engine, Stop stop) => Check(engine, stop.name, stop.root);

    /// <summary>Checks what the current frame shows, the new checks under <paramref name="root"/>.</summary>
    public static Finding Check(EngineRuntime engine, string stop, GameObject? root = null)
    {
        var audit = LayoutAudit.Check(engine);
        var missingTexts = new List<string>();
        foreach (var (path, text) in audit.texts)
        {
            var shown = text.GetComponent<TextPic>()?.BaseText ?? text.text;
            if (TextId().IsMatch(shown))
                missingTexts.Add($"{path}: {shown}");
        }
        return new Finding(LangaugesTextManager.Instance.SelectedLanguage, stop,
            audit.overflows.Select(o => o.ToString()).ToList(),
            audit.missingPictures.Select(m => $"{m.path}: {m.sprite}").ToList(),
            missingTexts,
            TourChecks.Check(engine, root, TextPic.IsRightToLeftLanguage(LangaugesTextManager.Instance.SelectedLanguage)));
    }

    // A text id shown as it stands ("coming_soon_txt", "home_title"): lower-case words joined by underscores.
    [GeneratedRegex("^[a-z][a-z0-9]*(_[a-z0-9]+)+$")]
    private static partial Regex TextId();
}
