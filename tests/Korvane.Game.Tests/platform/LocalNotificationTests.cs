/*
 * Checks that local notifications are scheduled, replaced and cancelled under an id worked out
 * from kind and multiplier, and that their texts come from the language data. Start creates a
 * headless host, loads the shipped texts and installs an in-memory centre as the platform's
 * notification service. CustomLocalNotification then sends to that centre, and the tests read its
 * dictionary, which holds one entry per id. Start has to come first in each test, and the test
 * disposes the host it returns.
 */
using System.Text.Json.Nodes;
using Korvane.Engine.Hosting;
using Korvane.Game.Platform;
using Korvane.Game.frame.text;
using Korvane.Game.Tests.Platform;

namespace Korvane.Game.Tests.Platform;

/// <summary>Scheduling and cancelling by kind and id, with the shipped texts.</summary>
public class LocalNotificationTests
{
    /// <summary>
    /// The language goes to the host before the texts are loaded, because loading them settles
    /// SelectedLanguage. The caller owns the returned host.
    /// </summary>
    private static (HeadlessHost Host, MemoryLocalNotifications Centre) Start(string language = "English")
    {
        var host = new HeadlessHost(new HeadlessOptions { contentFolders = [GameApp.ContentFolder], systemLanguage = language });
        LangaugesTextManager.Instance.LoadFromResources();
        var centre = new MemoryLocalNotifications();
        GamePlatform.Notifications = centre;
        return (host, centre);
    }

    /// <summary>
    /// The id is kind + kind * multiplier in wrapping int arithmetic. Kind 10 with 53 gives 10 +
    /// 530 = 540, and kind 17 with -1 gives 0. With int.MaxValue the sum overflows and ends at
    /// int.MinValue, which is still a usable key.
    /// </summary>
    [Theory]
    [InlineData(eLocalNotifcationType.UnitUpgradeCompleted, 53, 540)]
    [InlineData(eLocalNotifcationType.SupplyFull, 0, 1)]
    [InlineData(eLocalNotifcationType.FacilityConstructCompleted, 20, 105)]
    [InlineData(eLocalNotifcationType.BoosterExpired, -1, 0)]
    [InlineData(eLocalNotifcationType.BoosterExpired, int.MaxValue, unchecked(17 + 17 * int.MaxValue))]
    public void IdIsKindPlusKindTimesMultiplierAndCancelUsesIt(eLocalNotifcationType kind, int multiplier, int id)
    {
        var (host, centre) = Start();
        // With using, the underscore is a real local and not a discard, so the host lives until
        // the method ends.
        using var _ = host;
        CustomLocalNotification.ScheduleNotification(kind, 90, "x", multiplier);
        Assert.Equal(id, Assert.Single(centre.Scheduled).Key);

        // For the first case this aims at 10 + 10 * 54 = 550, which must leave 540 scheduled.
        CustomLocalNotification.CancelNotification(kind, multiplier + 1); // another record's id
        Assert.Single(centre.Scheduled);
        CustomLocalNotification.CancelNotification(kind, multiplier);
        Assert.Empty(centre.Scheduled);
        CustomLocalNotification.CancelNotification(kind, multiplier); // not scheduled: nothing happens
    }

    [Fact]
    public void SchedulingAgainReplacesAndKindsDoNotCollide()
    {
        var (host, centre) = Start();
        using var _ = host;
        CustomLocalNotification.ScheduleNotification(eLocalNotifcationType.FacilityUpgradeCompleted, 100, "Bank", 21);
        CustomLocalNotification.ScheduleNotification(eLocalNotifcationType.FacilityUpgradeCompleted, 40, "Barrack", 21);
        CustomLocalNotification.ScheduleNotification(eLocalNotifcationType.FacilityUpgradeCompleted, 70, "Hospital", 22);
        CustomLocalNotification.ScheduleNotification(eLocalNotifcationType.FacilityConstructCompleted, 70, "Hospital", 22);

        Assert.Equal(3, centre.Scheduled.Count);
        // Four calls leave three entries: Bank and Barrack share id 132 and the later one wins,
        // while the two Hospital notices get 138 and 115 because their kinds differ.
        var replaced = centre.Scheduled[6 + 6 * 21];
        Assert.Equal(40, replaced.DelaySeconds);
        Assert.Equal("Your Barrack has been upgraded.", replaced.Text);

        CustomLocalNotification.CancelNotification(eLocalNotifcationType.FacilityConstructCompleted, 22);
        // Only 115 is gone; the upgrade notice for the same multiplier, 138, stays.
        Assert.Equal([6 + 6 * 21, 6 + 6 * 22], centre.Scheduled.Keys.Order());
    }

    [Fact]
    public void NoneIsNeverScheduledAndEveryOtherKindHasItsTextsInEnglishAndArabic()
    {
        foreach (var language in new[] { "English", "Arabic" })
        {
            var (host, centre) = Start(language);
            using var _ = host;
            Assert.Equal(language, LangaugesTextManager.Instance.SelectedLanguage);
            CustomLocalNotification.ScheduleNotification(eLocalNotifcationType.None, 10, "p", 0);
            Assert.Empty(centre.Scheduled);

            foreach (var kind in Enum.GetValues<eLocalNotifcationType>().Where(k => k != eLocalNotifcationType.None))
            {
                CustomLocalNotification.ScheduleNotification(kind, -5, "PARAM", 0);
                // With multiplier 0 the id equals the kind's own number, so the kinds in this loop
                // do not overwrite one another.
                var n = centre.Scheduled[(int)kind];
                Assert.False(string.IsNullOrEmpty(n.Title), $"{kind} title in {language}");
                Assert.False(string.IsNullOrEmpty(n.Text), $"{kind} text in {language}");
                // Custom kinds carry the parameter, plain kinds ignore it; the negative delay goes on unchanged.
                bool custom = CustomLocalNotification.Texts(kind)!.Value.TextId.StartsWith("custom_", StringComparison.Ordinal);
                Assert.Equal(custom, n.Text.Contains("PARAM", StringComparison.Ordinal));
                Assert.DoesNotContain("{0}", n.Text, StringComparison.Ordinal);
                Assert.Equal(-5, n.DelaySeconds);
                // Sound, lights, icon and ticker are the same for each kind, and vibration is off.
                Assert.Equal((true, false, true, "app_icon", "Ticker"), (n.Sound, n.Vibrate, n.Light, n.LargeIcon, n.Ticker));
            }
        }
    }

    [Fact]
    public void CustomTextWithoutMarkerOrWithOtherBracesStaysAsWritten()
    {
        var (host, centre) = Start();
        using var _ = host;
        // Loads four known texts in place of the shipped ones, so the outcome does not depend on
        // their wording.
        LangaugesTextManager.Instance.LoadData(JsonNode.Parse("""
            {"languages":[{"language":"English","keys":[
              {"text_id":"merc_expired_noti_title","text_val":"Gone"},
              {"text_id":"custom_merc_expired_noti_txt","text_val":"A contract ended."},
              {"text_id":"booster_expired_noti_title","text_val":"Booster"},
              {"text_id":"custom_booster_expired_noti_txt","text_val":"{1} and {0} {"}]}]}
            """));
        CustomLocalNotification.ScheduleNotification(eLocalNotifcationType.MercExpired, 1, "Rex", 31);
        CustomLocalNotification.ScheduleNotification(eLocalNotifcationType.BoosterExpired, 1, null, 0);
        // The text has no marker, so the parameter Rex is dropped and nothing is appended. The id
        // is 8 + 248 = 256.
        Assert.Equal("A contract ended.", centre.Scheduled[8 + 8 * 31].Text);
        // Only {0} is replaced, here by nothing because the parameter is null, which leaves two
        // spaces. string.Format would throw on the lone brace.
        Assert.Equal("{1} and  {", centre.Scheduled[17].Text);
    }
}
