using System.Text.Json.Nodes;
using Korvane.Game.backend.requests;
using Korvane.Game.campaign;
using Korvane.Game.military;
using Korvane.Game.player;

namespace Korvane.Game.social;

/// <summary>
/// The notification inbox. The server keeps it; the game files its own unlock and reward notices into it (one
/// "AddNotification" each, which also raises the new-notifications flag), fetches what arrived since its last fetch
/// ("GetNotifications" with the last "retrieveDT"), and keeps the two unread flags of the profile that light the
/// bottom bar's badge. The badge counts the unread items held (<see cref="UnreadCount"/>), fetched when the flag
/// rises.
/// </summary>
public sealed class NotificationSystem
{
    private readonly List<NotificationItemInfo> m_notificationItemList = [];
    private long m_lastRetrieveDT;
    private bool m_fetching;
    private int m_filedNotFetched;

    public static NotificationSystem Instance => Single<NotificationSystem>.Instance;

    public List<NotificationItemInfo> NotificationItemList => m_notificationItemList;
    public long LastRetrieveDT => m_lastRetrieveDT;

    /// <summary>The unread items of the player's own inbox: those held, and those filed since that no fetch has
    /// brought yet.</summary>
    public int UnreadCount => m_filedNotFetched + m_notificationItemList.Count(i => !i.IsReaded && i.NotificationTag == eNotificationTag.Player);

    /// <summary>Empties the inbox and its cursor (at the end of every start-up).</summary>
    public void Init()
    {
        m_lastRetrieveDT = 0;
        m_filedNotFetched = 0;
        m_notificationItemList.Clear();
    }

    /// <summary>The items of a fetch's reply go in front of those held, in the reply's order; the cursor moves on.</summary>
    public void LoadData(JsonObject reply)
    {
        var items = reply["items"] is JsonArray list ? list.OfType<JsonObject>().Select(o => new NotificationItemInfo(o)).ToList() : [];
        m_notificationItemList.InsertRange(0, items);
        m_filedNotFetched = Math.Max(0, m_filedNotFetched - items.Count(i => i.NotificationTag == eNotificationTag.Player && ClientFiled(i.NotificationType)));
        if (reply["retrieveDT"] is JsonValue v && v.TryGetValue(out long dt))
            m_lastRetrieveDT = dt;
    }

    /// <summary>Fetches what arrived since the last fetch; then <paramref name="done"/> (also after an error reply,
    /// which loads nothing and keeps the cursor).</summary>
    public void Fetch(Action? done = null)
    {
        if (m_fetching)
            return;
        m_fetching = true;
        ServerUpdates.GetNotifications(m_lastRetrieveDT, reply =>
        {
            m_fetching = false;
            if (reply != null)
                LoadData(reply);
            done?.Invoke();
        });
    }

    /// <summary>Raises the local player's new-notifications flag (raising sends nothing); the badge looks again also
    /// when the flag was up already, as the inbox holds one more.</summary>
    public void AddNotification()
    {
        var me = MyProfile.Instance;
        if (me.NewNotifications)
            PlayerValues.Notifications.Raise();
        else
            me.NewNotifications = true;
    }

    /// <summary>Raises the local player's alliance-feed flag.</summary>
    public void AddAllianceFeed() => MyProfile.Instance.NewAllianceFeed = true;

    public void AddNotification(List<UnitInfo> units)
    {
        if (units.Count == 0)
            return;
        foreach (var unit in units)
            File(eNotificationType.UnitUnlocked, ("unit_id", unit.ID));
        AddNotification();
    }

    public void AddNotification(MissionInfo? mi)
    {
        if (mi == null)
            return;
        File(eNotificationType.MissionUnlocked, ("mission_id", mi.ID));
        AddNotification();
    }

    public void AddNotification(SubMissionInfo? subM)
    {
        if (subM == null)
            return;
        File(eNotificationType.SubMissionUnlocked, ("submission_id", subM.ID));
        AddNotification();
    }

    public void AddNotification(List<MercenaryInfo> mercs)
    {
        if (mercs.Count == 0)
            return;
        foreach (var merc in mercs)
            File(eNotificationType.MercenaryUnlocked, ("mercenary_id", merc.MercenaryID));
        AddNotification();
    }

    public void AddNotification(SpOpsInfo? soi)
    {
        if (soi == null)
            return;
        File(eNotificationType.SpOpsUnlocked, ("spops_id", soi.ID));
        AddNotification();
    }

    public void AddNotification(CaptainInfo? ci)
    {
        if (ci == null)
            return;
        File(eNotificationType.CaptainUnlocked, ("captain_id", ci.CaptainID));
        AddNotification();
    }

    /// <summary>Files an item of the kind without data (the daily reward, a referral reward).</summary>
    public void AddNotification(eNotificationType notificationType)
    {
        File(notificationType);
        AddNotification();
    }

    /// <summary>The level-up's notices, in order: units, mission, sub-mission, mercenaries, captain of the new level,
    /// and a referral milestone reached.</summary>
    public void AddLevelUpNotifications(MyProfile me, int level)
    {
        if (me.UnitMgrObj is { } units)
            AddNotification(units.GetUnlockUnitsOnThisLevel(level));
        AddNotification(MissionSystemManager.Instance.GetUnlockMissionOnThisLevel(level));
        AddNotification(MissionSystemManager.Instance.GetUnlockSubMissionOnThisLevel(level));
        if (me.MercenariesMgrObj is { } mercs)
            AddNotification(mercs.GetUnlockMercenariesOnThisLevel(level));
        AddNotification(me.CaptainsMgrObj?.GetCaptainUnlockOnThisLevel(level));
        // A referred player reaching a milestone level has its gold to collect on the referrals screen.
        if (!string.IsNullOrEmpty(me.ReferredBy) && referrals.ReferralSystem.Instance.ReferralRewardTargetPlayerLevels.Contains(level))
            AddNotification(eNotificationType.ReferralRewardAvailable);
    }

    /// <summary>The kinds the game files itself (the server files the others).</summary>
    public static bool ClientFiled(eNotificationType type) => type is eNotificationType.UnitUnlocked or eNotificationType.MissionUnlocked
        or eNotificationType.SubMissionUnlocked or eNotificationType.SpOpsUnlocked or eNotificationType.CaptainUnlocked
        or eNotificationType.MercenaryUnlocked or eNotificationType.DailyRewardAvailable or eNotificationType.ReferralRewardAvailable;

    private void File(eNotificationType type, params (string Key, string Value)[] data)
    {
        m_filedNotFetched++;
        var item = new NotificationItemInfo { NotificationType = type };
        foreach (var (key, value) in data)
            item.Add(key, value);
        ServerUpdates.AddNotification(item.JSON);
    }
}
