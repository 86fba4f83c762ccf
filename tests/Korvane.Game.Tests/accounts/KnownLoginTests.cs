/*
 * Covers linking a guest to an e-mail or social identity, switching between known logins, and the
 * credential store that seals login codes. Most tests work the game's own popups: they fill the
 * fields, call the button delegates and run the host until a state changes. Fixture prepares a
 * signed-in guest in the game scene and replaces the splash scene with a counter, so a change of
 * player shows as a higher count. Results are read from the device preferences, the server and the
 * credential store. The gateway, profile and platform slots are static, so each test that uses
 * them builds its own host first.
 */
using Korvane.Engine.Scene;
using Korvane.Game.accounts;
using Korvane.Game.backend.storage;
using Korvane.Game.Platform;
using Korvane.Game.player;
using Korvane.Game.Tests.Hosting;
using Korvane.Server.Mail;
using Korvane.Wire.Requests;
using Xunit;

namespace Korvane.Game.Tests.accounts;

/// <summary>Known logins, the switch between them and e-mail linking, against the embedded server.</summary>
public class KnownLoginTests
{
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Built before the constructor body runs, so the game's scenes are already registered when
        /// the fixture puts its own splash scene in place.
        /// </summary>
        public readonly GameHost Game = new();
        public readonly List<MailMessage> Mails = [];
        /// <summary>
        /// Goes up with each load of the splash scene. Tests note the value just before a sign-in
        /// and wait for a higher one.
        /// </summary>
        public int SplashLoads;

        public Fixture()
        {
            // The start-up scene stays empty so each change of player can be watched.
            Game.Host.Runtime.Scenes.Register(GameApp.SplashScene, _ => SplashLoads++);
            // The lock allows for mail being sent from a thread other than the test's; LastCode
            // takes the same lock.
            Game.Server.Mail.Sent += m => { lock (Mails) Mails.Add(m); };
            Game.Client.Reconnect();
            Assert.Equal("", Run(AuthenticationSystem.DeviceAuthetication));
            Game.Load(GameApp.GameScene);
            Game.Host.RunFrames(3);
        }

        /// <summary>
        /// Runs the host until the callback fires and returns what it passed, which may be null; a
        /// timeout fails the test.
        /// </summary>
        public string? Run(Action<Action<string?>> call)
        {
            string? result = "pending";
            bool done = false;
            call(r => { result = r; done = true; });
            Assert.True(Game.Host.RunUntilReal(() => done));
            return result;
        }

        /// <summary>
        /// Needs at least one mail, so call it only once a code request has succeeded. A later mail
        /// replaces the result, so keep a code that is needed again.
        /// </summary>
        public string LastCode() { lock (Mails) return Mails[^1].Code!; }

        /// <summary>Links the signed-in guest to the address through the popup; returns its player id.</summary>
        public string LinkByPopup(string email)
        {
            // Linking has two stages: the address form, whose success opens the verification
            // panel, then the mailed code. The returned id lets a caller check that the account
            // stayed the same.
            var popup = Find<UserRegisterPopup>("UserRegisterPopup");
            Menu.ShowPopupInQueue(popup);
            Game.Host.RunFrames(5);
            popup.emailIF!.text = email;
            popup.confirmEmailIF!.text = email;
            popup.RegisterDelegate();
            // The message is built after the wait, whether or not it succeeded, so it describes
            // the popup as the wait left it.
            Assert.True(Game.Host.RunUntilReal(() => popup.verificationPanel!.activeSelf), "status: " + popup.statusTxt!.text + " shown: " + popup.gameObject.activeInHierarchy + " mails " + Mails.Count);
            popup.codeIF!.text = LastCode();
            popup.SubmitBtnDelegate();
            Assert.True(Game.Host.RunUntilReal(() => MyProfile.Instance.AuthType == "Email"));
            return AuthenticationSystem.UserID;
        }

        /// <summary>
        /// Looked up on each use because loading the game scene again builds a new menu; a kept
        /// reference would point at the old one. It fails while the empty splash scene is shown.
        /// </summary>
        public Korvane.Game.frame.ui.MenuManager Menu => GameObject.Find("GameRoot")!.GetComponent<Korvane.Game.frame.ui.MenuManager>()!;

        public static T Find<T>(string name) where T : Component => GameObject.Find(name)!.GetComponent<T>()!;

        public DevicePrefsView Prefs => new(Game.Host.Runtime.Preferences);

        public void Dispose() => Game.Dispose();
    }

    private readonly record struct DevicePrefsView(Korvane.Engine.Storage.DevicePreferences P)
    {
        public string this[string key] => P.GetString(key);
    }

    [Fact]
    public void LinkingAGuestToAnEmailKeepsItsProgressAndDoesNotMakeItAKnownLogin()
    {
        using var f = new Fixture();
        string guest = AuthenticationSystem.UserID;
        ServerPlayerPref.SetInt("progress_marker", 42);
        ServerPlayerPref.SyncPlayerJSONData();
        // The marker must have left the durable queue before the link starts, so that it belongs
        // to the guest's progress and not to what follows.
        Assert.True(f.Game.Host.RunUntilReal(() => GamePlatform.Backend!.PendingDurableCount == 0));

        Assert.Equal(guest, f.LinkByPopup("linked@example.com"));
        Assert.Equal("", f.Prefs[KnownLogins.KnownLoginListKey]);
        Assert.Equal("", f.Run(AuthenticationSystem.UserDetails));
        Assert.Equal(42, ServerPlayerPref.GetInt("progress_marker", 0));
    }

    [Theory]
    [InlineData("fb.player@example.com", "fb.player@example.com")]  // the identity reports an address: it is saved
    [InlineData("Plain Name", null)]                                 // no address: nothing is sent
    public void ASocialLinkSetsTheLinkStateAndSavesTheAddressTheNetworkReports(string identity, string? saved)
    {
        // One provider serves both sides: the game gets its tokens from it and the server checks
        // them with it, so both must hold the same instance.
        var provider = new Korvane.Server.Accounts.LocalIdentityProvider();
        using var game = new GameHost(serverOptions: new Korvane.Server.ServerOptions { ContentFolder = GameHost.ServerContent, SocialTokens = provider });
        GamePlatform.SocialTokens = provider.Issue;
        GamePlatform.SocialMe = provider.Me;
        game.Host.Runtime.Scenes.Register(GameApp.SplashScene, _ => { });
        game.Client.Reconnect();
        bool done = false;
        AuthenticationSystem.DeviceAuthetication(_ => done = true);
        Assert.True(game.Host.RunUntilReal(() => done));
        game.Load(GameApp.GameScene);
        game.Host.RunFrames(3);
        var menu = GameObject.Find("GameRoot")!.GetComponent<Korvane.Game.frame.ui.MenuManager>()!;
        var popup = GameObject.Find("SwitchLinkPopup")!.GetComponent<SwitchLinkPopup>()!;
        // Set before the popup is shown, since the same popup serves both linking and switching.
        popup.popupType = SwitchLinkPopup.eSwitchLinkPopupType.LINK;
        menu.ShowPopupInQueue(popup);
        game.Host.RunFrames(5);
        popup.FacebookBtnDelegate();
        Assert.True(game.Host.RunUntilReal(() => popup.socialDialog!.gameObject.activeSelf));
        // The reload time is 300 while the social dialog is open and back to 30 as soon as OK is
        // pressed, before another frame runs.
        Assert.Equal(300, Korvane.Game.frame.util.Utility.GameReloadTime);
        popup.socialDialog!.nameIF!.text = identity;
        popup.socialDialog.OkDelegate();
        Assert.Equal(30, Korvane.Game.frame.util.Utility.GameReloadTime);
        Assert.True(game.Host.RunUntilReal(() => MyProfile.Instance.AuthType == "FB"));
        string id = AuthenticationSystem.UserID;
        Assert.True(game.Host.RunUntilReal(() => game.Client.PendingDurableCount == 0));
        // A condition that is never true makes this a plain wait of 0.2 seconds, so its false
        // result is ignored. When no address is expected there is nothing to wait for, and this
        // gives one sent by mistake time to arrive.
        game.Host.RunUntilReal(() => false, 0.2);
        Assert.Equal(saved, game.Server.Inspect(s => s.GetSocialEmail(id)));
    }

    [Fact]
    public void GoingToTheBackgroundSnapshotsTheCurrentLoginAndUploadsBothBatches()
    {
        using var f = new Fixture();
        var me = MyProfile.Instance;
        me.PlayerName = "Snap";
        me.PlayerLevel = 7;
        me.AvatarImageName = "profile_picture4";
        // A device sign-in leaves no current login, so the test sets one. The snapshot is stored
        // under this address as name~level~avatar.
        f.Game.Host.Runtime.Preferences.SetString(KnownLogins.CurrentLoginUserKey, "snap@example.com");
        // Not synced here, so only the pause can send it. The pending count must be zero as soon
        // as Pause returns, while the arrival on the server is waited for.
        ServerPlayerPref.SetInt("paused_marker", 5);
        f.Game.Host.Pause();
        Assert.Equal("Snap~7~profile_picture4", f.Prefs["snap@example.com"]);
        Assert.Equal(0, ServerPlayerPref.PendingCount);
        Assert.True(f.Game.Host.RunUntilReal(() => f.Game.Server.Inspect(s => s.GetScriptData(AuthenticationSystem.UserID))["paused_marker"] != null));
    }

    [Fact]
    public void AccountPopupsOpenFromTheSettings()
    {
        using var f = new Fixture();
        var profile = f.Menu.screenList.playerProfileScr!;
        profile.PlayerProfileSectionObj = PlayerProfileScreenManager.ePlayerProfileSection.Settings;
        f.Menu.ShowScreen(profile, true);
        f.Game.Host.Advance(0.5);
        const string S = ProfileScreensBuilder.ProfileCardPath + "/" + ProfileScreensBuilder.SettingsPanel + "/";
        const string Connect = ProfileScreensBuilder.ConnectPanel + "/";
        // Each entry holds a button path, the popup it opens and the text id of its title. Linking
        // and switching open the same popup, so the name alone would not tell them apart. The
        // empty id skips the title check, whose cast would fail on the register popup.
        foreach (var (btn, popup, mode) in new[] {
                     (Connect + ProfileScreensBuilder.LinkAccountBtn, AccountPopupsBuilder.SwitchLinkPopup, "link_account_txt"),
                     (ProfileScreensBuilder.SwitchAccountBtn, AccountPopupsBuilder.SwitchLinkPopup, "switch_account_txt"),
                     (Connect + ProfileScreensBuilder.SignInEmailBtn, AccountPopupsBuilder.UserRegisterPopup, "") })
        {
            f.Game.Host.Click(S + btn);
            f.Game.Host.Advance(0.5);
            Assert.Equal(popup, f.Menu.CurrentPopup?.gameObject.name);
            if (mode.Length > 0)
                Assert.Equal(Korvane.Game.frame.text.LangaugesTextManager.Instance.GetTextById(mode), ((SwitchLinkPopup)f.Menu.CurrentPopup!).titleTxt!.text);
            // Closed before the next click, so that CurrentPopup is the one opened in that round.
            f.Menu.CurrentPopup!.CloseDelegate();
            f.Game.Host.Advance(0.5);
        }
    }

    [Fact]
    public void ACodeSignInBecomesAKnownLoginAndASecondOneKeepsTheListButReplacesTheCode()
    {
        using var f = new Fixture();
        f.LinkByPopup("first@example.com");
        // The first round adds the address to an empty list and the second finds it there. The
        // list must equal the bare address both times, so a duplicate entry would fail.
        for (int round = 0; round < 2; round++)
        {
            var login = f.Menu.popupList.loginPopup!;
            f.Menu.ShowPopupInQueue(login);
            f.Game.Host.RunFrames(5);
            // The spaces around the address must be gone from what is saved, as the preference
            // checks below show.
            login.emailIF!.text = "  first@example.com ";
            login.LoginBtnDelegate();
            Assert.True(f.Game.Host.RunUntilReal(() => login.verificationPanel!.activeSelf));
            string code = f.LastCode();
            login.codeIF!.text = code;
            // Taken right before the submit, so that only the load caused by this sign-in ends the
            // wait.
            int loads = f.SplashLoads;
            login.SubmitBtnDelegate();
            Assert.True(f.Game.Host.RunUntilReal(() => f.SplashLoads > loads), $"round {round}: {login.statusTxt!.text}");
            Assert.Equal("first@example.com", f.Prefs[KnownLogins.CurrentLoginUserKey]);
            Assert.Equal("first@example.com", f.Prefs[KnownLogins.KnownLoginListKey]);
            Assert.Equal(code, GamePlatform.Credentials!.Read("first@example.com"));
            // The code belongs in the credential store alone; the preference under the address
            // stays empty.
            Assert.Equal("", f.Prefs["first@example.com"]);
            // The sign-in ended in the empty splash scene, so the game scene is loaded again to
            // give the next round its popups.
            f.Game.Load(GameApp.GameScene);
            f.Game.Host.RunFrames(3);
        }
    }

    [Fact]
    public void SwitchingToAKnownLoginFlushesWaitsForAnEmptyDurableQueueAndSignsThatPlayerIn()
    {
        using var f = new Fixture();
        string guestEmail = "guest@example.com";
        string guest = f.LinkByPopup(guestEmail);
        // Kept now because the next mail changes what LastCode returns. It serves later to sign
        // the guest in again.
        string guestCode = f.LastCode();
        // Another player of this server is known on this device with the login code it last signed in with.
        string other = f.Game.Server.Store.CreateAccount(null, "Other");
        f.Game.Server.Store.SetEmail(other, "other@example.com");
        Assert.Equal("", f.Run(cb => AuthenticationSystem.SendCodeForLogin("other@example.com", cb)));
        var prefs = f.Game.Host.Runtime.Preferences;
        // The direct UserLogin calls below bypass the login popup, so the list entry, the snapshot
        // and later the stored code are written by hand.
        prefs.SetString(KnownLogins.KnownLoginListKey, "other@example.com");
        prefs.SetString("other@example.com", "Other~7~none");
        string code = f.LastCode();
        // Signing in once makes this mailed code the other account's login code. The guest then
        // signs in again, so the switch starts from the guest.
        Assert.Equal("", f.Run(cb => AuthenticationSystem.UserLogin("other@example.com", code, cb)));
        Assert.Equal("", f.Run(cb => AuthenticationSystem.UserLogin(guestEmail, guestCode, cb)));
        Assert.Equal(guest, AuthenticationSystem.UserID);
        GamePlatform.Credentials!.Store("other@example.com", code);

        var popup = Fixture.Find<SwitchLinkPopup>("SwitchLinkPopup");
        popup.popupType = SwitchLinkPopup.eSwitchLinkPopupType.SWITCH;
        f.Menu.ShowPopupInQueue(popup);
        f.Game.Host.RunFrames(5);
        // Single also checks that the list has exactly one row, so the guest's own address is not
        // offered.
        var row = popup.knownLoginsList!.children.Single().GetComponent<LoginProfilePanel>()!;
        Assert.Equal("other@example.com", row.Email);

        // The guest's pending value must reach the server as the guest, before the sign-in changes hands.
        var order = new List<string>();
        // Used here only to listen: it notes each request by short code or type name and returns
        // false, so nothing is dropped.
        f.Game.Connection.DropRequest = e =>
        {
            lock (order)
                order.Add(e.Request is CustomEventRequest c ? c.ShortCode : e.Request.GetType().Name);
            return false;
        };
        // The delay keeps the guest's upload under way for a while, so a switch that did not wait
        // for it would show in the recorded order.
        f.Game.Connection.Latency = TimeSpan.FromMilliseconds(300);
        ServerPlayerPref.SetInt("guest_marker", 5);
        int loads = f.SplashLoads;
        row.SelectBtnDelegate();
        // Checked before any frame runs, so the status must appear within the click itself.
        Assert.True(f.Menu.IsConnectingStatusShown);
        Assert.True(f.Game.Host.RunUntilReal(() => f.SplashLoads > loads));
        Assert.Equal(other, AuthenticationSystem.UserID);
        Assert.Equal(0, GamePlatform.Backend!.PendingDurableCount);
        // IndexOf gives -1 for a missing entry. The upload must therefore be present and come
        // before the sign-in: positions 0 and 2 pass, while a missing upload or a missing sign-in
        // fails.
        lock (order)
            Assert.True(order.IndexOf("UpdatePlayerJSONData") is >= 0 and var i && i < order.IndexOf(nameof(UserNameSignInRequest)),
                string.Join(",", order));
        Assert.Equal("other@example.com", prefs.GetString(KnownLogins.CurrentLoginUserKey));
    }

    [Fact]
    public void TheDesktopStoreSealsLoginCodesAndOnlyItsOwnKeyOpensThem()
    {
        string folder = Path.Combine(Path.GetTempPath(), "korvane-cred-" + Guid.NewGuid().ToString("N"));
        try
        {
            const string code = "739251";
            // Each call uses a new store on the same folder, so the code has to come back from
            // disk and not from an object's memory.
            new DesktopCredentialStore(folder).Store("pilot@example.com", code);
            Assert.Equal(code, new DesktopCredentialStore(folder).Read("pilot@example.com"));
            Assert.Null(new DesktopCredentialStore(folder).Read("nobody@example.com"));

            foreach (string file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
            {
                byte[] bytes = File.ReadAllBytes(file);
                // The code is looked for as UTF-8 and as UTF-16, the two forms in which .NET text
                // would usually be written.
                Assert.DoesNotContain(code, System.Text.Encoding.UTF8.GetString(bytes));
                Assert.DoesNotContain(code, System.Text.Encoding.Unicode.GetString(bytes));
            }
            // On Unix only the owner may read and write the key file. Windows has no such file
            // modes, and the call is not supported there.
            string keyFile = Path.Combine(folder, "credentials.key");
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyFile));

            // Another key cannot open the sealed file: it reads as nothing stored, never as garbage.
            File.WriteAllBytes(keyFile, new byte[32]);
            // Null is also the answer for an unknown address, so a caller handles both cases the
            // same way.
            Assert.Null(new DesktopCredentialStore(folder).Read("pilot@example.com"));
        }
        finally
        {
            // In a finally block, so the folder is removed even when an assert fails.
            Directory.Delete(folder, true);
        }
    }
}
