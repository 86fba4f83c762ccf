using System.Diagnostics;
using Korvane.Game.frame.text;

namespace Korvane.Game.Platform;

/// <summary>
/// Schedules and cancels the device's local notifications for timers that may end while the game is closed. Keeps
/// no list: a feature re-schedules its kind whenever its timer changes, which replaces the notification with the
/// same id (kind + kind × multiplier; the multiplier is 0 for a kind that exists once, a record's position plus an
/// offset for per-record kinds).
/// </summary>
public static class CustomLocalNotification
{
    public const string LargeIcon = "app_icon";
    public const string SmallIcon = "notification_icon";
    public const string Ticker = "Ticker";

    /// <summary>The marker a custom text's parameter replaces.</summary>
    private const string ParamMarker = "{0}";

    /// <summary>Schedules the kind's notification <paramref name="delayTimeSpan"/> seconds from now (a zero or negative
    /// delay goes to the device unchanged). <paramref name="param"/> fills {0} of the kinds with a custom text.</summary>
    public static void ScheduleNotification(eLocalNotifcationType notificationType, long delayTimeSpan, string? param, int idMultipler)
    {
        if (Texts(notificationType) is not { } ids)
            return;
        var (titleId, textId) = ids;
        var service = GamePlatform.Notifications;
        if (service == null)
        {
            Debug.WriteLine($"{notificationType} not scheduled: no notification service");
            return;
        }
        var table = LangaugesTextManager.Instance;
        string text = table.GetTextById(textId);
        // Ordinal replacement, not a format: a text with other braces or without the marker stays as written.
        if (textId.StartsWith("custom_", StringComparison.Ordinal))
            text = text.Replace(ParamMarker, param ?? "", StringComparison.Ordinal);
        service.Send(new LocalNotification
        {
            Id = NotificationId(notificationType, idMultipler),
            DelaySeconds = delayTimeSpan,
            Title = table.GetTextById(titleId),
            Text = text,
            Sound = true,
            Vibrate = false,
            Light = true,
            SmallIcon = SmallIcon,
            LargeIcon = LargeIcon,
            Ticker = Ticker,
        });
    }

    /// <summary>Cancels the kind's notification with this multiplier; one not scheduled is no error.</summary>
    public static void CancelNotification(eLocalNotifcationType notificationType, int idMultipler)
    {
        if (Texts(notificationType) == null)
            return;
        GamePlatform.Notifications?.Cancel(NotificationId(notificationType, idMultipler));
    }

    /// <summary>kind + kind × multiplier, in 32 bits (wrapping like the platform's integer ids).</summary>
    public static int NotificationId(eLocalNotifcationType notificationType, int idMultipler)
    {
        int kind = (int)notificationType;
        return unchecked(kind + kind * idMultipler);
    }

    /// <summary>The title and text ids of a kind; null for <see cref="eLocalNotifcationType.None"/> and unknown values.</summary>
    public static (string TitleId, string TextId)? Texts(eLocalNotifcationType notificationType) => notificationType switch
    {
        eLocalNotifcationType.SupplyFull => ("supplies_full_noti_title", "supplies_full_noti_txt"),
        eLocalNotifcationType.AmmoFull => ("ammo_full_noti_title", "ammo_full_noti_txt"),
        eLocalNotifcationType.UnitsHealed => ("units_healed_noti_title", "units_healed_noti_txt"),
        eLocalNotifcationType.AssignmentFailed => ("assigngment_failed_noti_title", "custom_assigngment_failed_noti_txt"),
        eLocalNotifcationType.FacilityConstructCompleted => ("facility_construct_completed_noti_title", "custom_facility_construct_completed_noti_txt"),
        eLocalNotifcationType.FacilityUpgradeCompleted => ("facility_upgrade_completed_noti_title", "custom_facility_upgrade_completed_noti_txt"),
        eLocalNotifcationType.MercAboutToExpire => ("merc_about_to_expire_noti_title", "custom_merc_about_to_expire_noti_txt"),
        eLocalNotifcationType.MercExpired => ("merc_expired_noti_title", "custom_merc_expired_noti_txt"),
        eLocalNotifcationType.ShieldExpired => ("shield_expired_noti_title", "shield_expired_noti_txt"),
        eLocalNotifcationType.UnitUpgradeCompleted => ("unit_upgrade_completed_noti_title", "custom_unit_upgrade_completed_noti_txt"),
        eLocalNotifcationType.InactiveWithoutFTUECompleted => ("inactive_player_without_ftue_complete_title", "inactive_player_without_ftue_complete_txt"),
        eLocalNotifcationType.InacticeAfterFTUE => ("inactive_player_after_ftue_title", "inactive_player_after_ftue_txt"),
        eLocalNotifcationType.AssignmentAboutToExpire => ("assigngment_about_to_expire_noti_title", "assigngment_about_to_expire_noti_txt"),
        eLocalNotifcationType.FreeGiftAvailable => ("free_gift_noti_title", "free_gift_noti_txt"),
        eLocalNotifcationType.SpOpsFailed => ("spops_failed_noti_title", "custom_spops_failed_noti_txt"),
        eLocalNotifcationType.SpOpsAboutToExpire => ("spops_about_to_expire_noti_title", "spops_about_to_expire_noti_txt"),
        eLocalNotifcationType.BoosterExpired => ("booster_expired_noti_title", "custom_booster_expired_noti_txt"),
        _ => null,
    };
}
