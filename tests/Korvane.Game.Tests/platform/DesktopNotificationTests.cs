/*
 * Checks when local notifications come due, how their file carries over between instances, and
 * when the push token is registered. The first three tests build DesktopLocalNotifications
 * directly on a headless host's data folder and wall clock, collecting its output in a list; a new
 * instance on the same folder plays the part of a restart. Time is moved by advancing the host or
 * its clock, so no test waits for a real delay. The last test runs a whole GameHost and compares
 * the token with what the server has recorded.
 */
using Korvane.Engine.Hosting;
using Korvane.Game.accounts;
using Korvane.Game.Platform;
using Korvane.Game.Tests.Hosting;
using Korvane.Wire.Requests;

namespace Korvane.Game.Tests.Platform;

/// <summary>The desktop's notification file on the engine's wall clock, and the push token through the real connection.</summary>
public class DesktopNotificationTests
{
    private static LocalNotification Note(int id, long delay, string title = "t") =>
        new() { Id = id, DelaySeconds = delay, Title = title, Text = "x" };

    [Fact]
    public void ANotificationIsDueAfterItsDelayOnTheWallClockAndShownOnce()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var desktop = new DesktopLocalNotifications(host.dataFolder, host.Runtime.WallClock, log.Add);
        desktop.Send(Note(540, 60));
        desktop.Send(Note(1, 0)); // zero delay: due at once
        desktop.Send(Note(9, -30)); // a negative delay, as handed on: due at once

        desktop.ShowDue();
        Assert.Equal(2, log.Count);
        host.Advance(59);
        desktop.ShowDue();
        // At 59 of 60 seconds only 540 is left; the two already reported are no longer pending.
        Assert.Equal([540], desktop.Pending.Select(p => p.Id));
        host.Advance(2);
        desktop.ShowDue();
        // The second call at 61 seconds must add nothing, which the count of three confirms.
        desktop.ShowDue();
        Assert.Equal(3, log.Count);
        Assert.Contains("notification 540", log[2], StringComparison.Ordinal);
        Assert.Empty(desktop.Pending);
    }

    [Fact]
    public void TheFileSurvivesARestartAndWhatCameDueMeanwhileIsReportedAndDropped()
    {
        using var host = new HeadlessHost();
        var first = new DesktopLocalNotifications(host.dataFolder, host.Runtime.WallClock, _ => { });
        first.Send(Note(3, 100, "healed"));
        first.Send(Note(540, 1000, "old"));
        first.Send(Note(540, 5000, "upgraded")); // replaces the earlier one, also on disk
        first.Send(Note(9, 200));
        // Id 9 would be due at 200 seconds, after the restart at 150, so it would still show up in
        // second.Pending if the cancel had not reached the file.
        first.Cancel(9);

        host.Clock.Advance(TimeSpan.FromSeconds(150)); // the game was closed meanwhile
        var log = new List<string>();
        // The constructor itself reports what came due, as no ShowDue call follows. At 150 seconds
        // that is only id 3, due at 100.
        var second = new DesktopLocalNotifications(host.dataFolder, host.Runtime.WallClock, log.Add);
        Assert.Contains("healed", Assert.Single(log), StringComparison.Ordinal);
        var left = Assert.Single(second.Pending);
        // The due time is absolute and does not start over on loading: 5000 seconds from the send,
        // less the 150 passed, leaves 4850. The replaced entry would have left 850.
        Assert.Equal((540, "upgraded", host.Clock.UtcNow.AddSeconds(5000 - 150)), (left.Id, left.Title, left.DueUtc));

        // Dropped for good: a third start reports nothing again.
        var third = new List<string>();
        _ = new DesktopLocalNotifications(host.dataFolder, host.Runtime.WallClock, third.Add);
        Assert.Empty(third);
    }

    [Fact]
    public void ADamagedFileStartsEmpty()
    {
        using var host = new HeadlessHost();
        // The text breaks off inside the first object, so it cannot be parsed as JSON.
        File.WriteAllText(Path.Combine(host.dataFolder, DesktopLocalNotifications.FileName), "{\"notifications\": [ {\"id\": 1,");
        var log = new List<string>();
        var desktop = new DesktopLocalNotifications(host.dataFolder, host.Runtime.WallClock, log.Add);
        Assert.Empty(desktop.Pending);
        Assert.Contains("unreadable", Assert.Single(log), StringComparison.Ordinal);
        desktop.Send(Note(1, 10));
        // After the damage the file is written normally again: a fresh instance reads back the one
        // note, not yet due.
        Assert.Single(new DesktopLocalNotifications(host.dataFolder, host.Runtime.WallClock, _ => { }).Pending);
    }

    [Fact]
    public void ThePushTokenIsRegisteredOnceAfterTheSignInAndStaysTheSamePerDataFolder()
    {
        using var game = new GameHost();
        int registrations = 0;
        game.Connection.DropRequest = e =>
        {
            // Counted with Interlocked because the hook may run outside the test's thread; it
            // returns false, so the registration still reaches the server.
            if (e.Request is PushRegistrationRequest)
                Interlocked.Increment(ref registrations);
            return false;
        };
        var push = new DesktopPushMessaging(game.Host.dataFolder);
        // Set before the CloudMessaging component is added, so that the component finds this
        // instance when it starts.
        GamePlatform.PushMessaging = push;
        new Korvane.Engine.Scene.GameObject("Messaging").AddComponent<CloudMessaging>();
        game.Client.Reconnect();
        Assert.True(game.Host.RunUntilReal(() => game.Client.Available));
        // Gives the component frames in which it could register too early; the connection is up
        // but nobody is signed in.
        game.Host.RunFrames(5);
        Assert.Equal(0, registrations); // the backend keeps registrations per player: it waits for the sign-in

        string? result = null;
        AuthenticationSystem.DeviceAuthetication(r => result = r);
        Assert.True(game.Host.RunUntilReal(() => result != null));
        Assert.Equal("", result);
        string player = game.Client.UserId!;
        Assert.True(game.Host.RunUntilReal(() => game.Server.Inspect(s => s.GetPushRegistration(player, "FCM")) == push.Token));

        // A reconnect does not register again.
        game.Client.Disconnect();
        game.Client.Reconnect();
        Assert.True(game.Host.RunUntilReal(() => game.Client.Available));
        game.Host.RunFrames(5);
        Assert.Equal(1, registrations);
        // A new instance on the same folder yields the same token, so the token is kept there and
        // not made afresh at each start.
        Assert.Equal(push.Token, new DesktopPushMessaging(game.Host.dataFolder).Token);
    }
}
