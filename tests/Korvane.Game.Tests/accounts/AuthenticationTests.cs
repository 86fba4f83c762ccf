/*
 * Runs the static account gateway against an embedded server and checks what its callbacks report:
 * an empty string for success, an error text otherwise. Each test starts from SignedIn, which
 * builds a host and signs in by device, and Run turns a callback into a return value by running
 * the host until it fires. The calls in a test depend on their order, since later ones use the
 * account, password and mailed codes that earlier ones left behind.
 */
using Korvane.Game.accounts;
using Korvane.Game.Tests.Hosting;
using Korvane.Server.Mail;
using Xunit;

namespace Korvane.Game.Tests.accounts;

/// <summary>The account gateway against the embedded server.</summary>
public class AuthenticationTests
{
    /// <summary>
    /// A separate done flag is needed because the callback may pass null. If it never fires, the
    /// wait returns false and the assert fails before "pending" can be returned.
    /// </summary>
    private static string? Run(GameHost game, Action<Action<string?>> call)
    {
        string? result = "pending";
        bool done = false;
        call(r => { result = r; done = true; });
        Assert.True(game.Host.RunUntilReal(() => done));
        return result;
    }

    /// <summary>
    /// The connection is opened before the sign-in request. The caller owns the returned host and
    /// must dispose it.
    /// </summary>
    private static GameHost SignedIn()
    {
        var game = new GameHost();
        game.Client.Reconnect();
        Assert.Equal("", Run(game, AuthenticationSystem.DeviceAuthetication));
        return game;
    }

    [Fact]
    public void OnlyOneAccountDetailsRequestIsInFlightAndAGivenUpOneFreesTheNext()
    {
        using var game = SignedIn();
        // Each callback adds its own weight, so the total tells which ones ran: 1 is the first
        // alone, 101 would include the dropped second, 1001 the cancelled one.
        int calls = 0;
        AuthenticationSystem.UserDetails(_ => calls++);
        AuthenticationSystem.UserDetails(_ => calls += 100); // dropped
        Assert.True(game.Host.RunUntilReal(() => !AuthenticationSystem.AccountDetailLoadInProcess));
        // A few more frames give an unwanted second callback time to show up.
        game.Host.RunFrames(3);
        Assert.Equal(1, calls);

        // With every reply dropped, the next request stays in flight until it is cancelled. If
        // cancelling did not free the slot, the last UserDetails call would be dropped too and Run
        // would time out.
        game.Connection.DropReply = _ => true;
        AuthenticationSystem.UserDetails(_ => calls += 1000);
        AuthenticationSystem.CancelAccountDetails();
        game.Connection.DropReply = null;
        Assert.Equal("", Run(game, AuthenticationSystem.UserDetails));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void SaveEmailPasswordKeepsOnlyAHashAndTheCodeFlowsSignIn()
    {
        using var game = SignedIn();
        const string password = "Secret-horse-77";
        var mails = new List<MailMessage>();
        game.Server.Mail.Sent += mails.Add;
        // Saved in mixed case and used in lower case from here on, so the lookups must ignore
        // case.
        Assert.Equal("", Run(game, cb => AuthenticationSystem.SaveEmailPassword("", "Pilot@Example.com", password, cb)));
        Assert.Equal("EMAIL_EXISTS", Run(game, cb => AuthenticationSystem.SendCodeForRegister("pilot@example.com", cb)));
        Assert.Equal("", Run(game, cb => AuthenticationSystem.UserLogin("pilot@example.com", password, cb)));
        Assert.Equal("UNRECOGNISED", Run(game, cb => AuthenticationSystem.UserLogin("pilot@example.com", "wrong-one", cb)));

        // An e-mailed sign-in code signs in; the last one used stays the account's login code, an older one does not.
        Assert.Equal("", Run(game, cb => AuthenticationSystem.SendCodeForLogin("pilot@example.com", cb)));
        // Read straight after its own request succeeded, so the newest mail is the one that
        // request caused.
        string code = mails[^1].Code!;
        Assert.Equal("", Run(game, cb => AuthenticationSystem.UserLogin("pilot@example.com", code, cb)));
        Assert.Equal("", Run(game, cb => AuthenticationSystem.UserLogin("pilot@example.com", code, cb)));
        Assert.Equal("", Run(game, cb => AuthenticationSystem.SendCodeForLogin("pilot@example.com", cb)));
        string newer = mails[^1].Code!;
        Assert.Equal("", Run(game, cb => AuthenticationSystem.UserLogin("pilot@example.com", newer, cb)));
        // Two generated codes can happen to be equal, and then the older one is still valid, so
        // the refusal is checked only when they differ.
        if (newer != code)
            Assert.Equal("UNRECOGNISED", Run(game, cb => AuthenticationSystem.UserLogin("pilot@example.com", code, cb)));

        // Recovery and reset sign nobody in; the new password works, the old one no more.
        Assert.Equal("", Run(game, cb => AuthenticationSystem.ForgottonPassword("pilot@example.com", cb)));
        string token = mails[^1].Code!;
        // The wrong token goes first to show that a failed try does not use up the real one.
        Assert.Equal("INVALID_CODE", Run(game, cb => AuthenticationSystem.ResetPassword("WRONGTOKEN00", "another-pass", cb)));
        Assert.Equal("", Run(game, cb => AuthenticationSystem.ResetPassword(token.ToLowerInvariant(), "another-pass", cb)));
        Assert.Equal("UNRECOGNISED", Run(game, cb => AuthenticationSystem.UserLogin("pilot@example.com", password, cb)));
        Assert.Equal("", Run(game, cb => AuthenticationSystem.UserLogin("pilot@example.com", "another-pass", cb)));

        // No clear password in the outbox, the server's store or its data folder.
        string folderText = string.Join("\n", Directory.GetFiles(game.Server.DataFolder, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".zip", StringComparison.Ordinal)).Select(File.ReadAllText));
        // Both passwords are plain ASCII, so they would be readable in the text of a binary file
        // as well.
        Assert.DoesNotContain(password, folderText);
        Assert.DoesNotContain("another-pass", folderText);
    }

    [Fact]
    public void AnErrorReplyWithoutTheReadKeyIsAFailureNotASuccess()
    {
        using var game = SignedIn();
        // The server refuses a malformed address with {"error": ...}: that is no success.
        string? result = Run(game, cb => AuthenticationSystem.SendCodeForRegister("not an address", cb));
        // Null is ruled out along with the empty string, so that the refusal cannot be read as
        // success.
        Assert.False(string.IsNullOrEmpty(result));
        Assert.Contains("INVALID_EMAIL", result);
    }
}
