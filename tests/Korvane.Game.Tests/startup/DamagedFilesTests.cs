/*
 * Runs the start-up in a headless game after its stored files were damaged or removed, and checks
 * what the player is told and what survives. Two of the tests start the game twice on one data
 * folder and one server file: the first run makes an account, is disposed so that its files are
 * released, and the files are then changed before the second run. The third test needs no first
 * run and hands the reason for the failure to the start-up through StorageNotices.Fatal. The
 * temporary folders carry a new GUID, so runs don't meet, and are deleted at the end.
 */
using Korvane.Engine.Hosting;
using Korvane.Engine.Scene;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;
using Korvane.Game.Platform;
using Korvane.Game.Tests.Hosting;
using Microsoft.Data.Sqlite;

namespace Korvane.Game.Tests.startup;

/// <summary>Each file the game keeps, damaged between two runs: the game still starts, says what happened in the
/// window, and the account and its progress are there.</summary>
public sealed class DamagedFilesTests
{
    /// <summary>
    /// Names the damage done between the two runs. A value needs its branch in the switch below and
    /// a data row with the id of the message expected for it.
    /// </summary>
    public enum Damaged
    {
        Preferences,
        /// <summary>
        /// With the last good copy broken as well there is nothing to restore from, so another
        /// message is expected than for the preferences alone.
        /// </summary>
        PreferencesAndLastGoodCopy,
        Outbox,
        ServerStore,
        Bundle,
    }

    private static bool InGame(GameHost game) =>
        game.Host.Runtime.Scenes.activeSceneName == GameApp.GameScene && GameApp.DescribeCurrentScreen() == "HomeScreenManager";

    /// <summary>
    /// Turns a database file into bytes that SQLite does not accept. The host using the file must
    /// have been disposed.
    /// </summary>
    private static void Spoil(string path)
    {
        // Pooled connections keep the file open after they are closed, which can block the delete
        // and the overwrite.
        SqliteConnection.ClearAllPools();
        // The write-ahead log can hold committed pages that are not yet in the main file; left
        // behind, it would belong to a database that is gone. File.Delete does nothing if a side
        // file is missing.
        foreach (string side in new[] { "-wal", "-shm" })
            File.Delete(path + side);
        // A fixed pattern, the same on each run: 7, 38, 69 and so on, wrapping from 255 to 30 at
        // the tenth byte. It doesn't begin with SQLite's header text, so the file is refused as a
        // database.
        File.WriteAllBytes(path, Enumerable.Range(0, 4096).Select(i => (byte)(i * 31 + 7)).ToArray());
    }

    [Theory]
    [InlineData(Damaged.Preferences, "preferences_restored_txt")]
    [InlineData(Damaged.PreferencesAndLastGoodCopy, "preferences_defaults_txt")]
    [InlineData(Damaged.Outbox, "outbox_damaged_txt")]
    [InlineData(Damaged.ServerStore, "store_restored_txt")]
    [InlineData(Damaged.Bundle, "bundle_damaged_txt")]
    public void The_game_starts_with_a_message_in_the_window_and_the_account_and_progress_intact(Damaged damaged, string textId)
    {
        string root = Path.Combine(Path.GetTempPath(), "korvane-tests", "damaged-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(root, "data");
        // The server's store lies beside the data folder, so damage to the client's files leaves
        // the account untouched, and the other way round.
        string serverFile = Path.Combine(root, "server.db");
        try
        {
            string player;
            // The block ends before the damage is done: a running host could still write its files
            // and undo it.
            using (var first = new GameHost(new HeadlessOptions { dataFolder = data }, serverFile))
            {
                first.Load("Bootstrap");
                Assert.True(first.Host.RunUntilReal(() => InGame(first)));
                player = first.Client.UserId!;
                // An amount to recognise after the second start: 42 there means the old progress
                // was found and not a fresh account.
                first.Server.Inspect(s => s.TryAddGold(player, 42));
                // A first run without notice or popup shows that the message in the second run is
                // owed to the damage.
                Assert.Empty(StorageNotices.Pending);
                Assert.IsNotType<InfoPopup>(BaseUI.m_menuManager!.CurrentPopup);
            }
            switch (damaged)
            {
                case Damaged.Preferences:
                    // Cut off after the key, so the file is there but can't be parsed; that
                    // differs from a missing file.
                    File.WriteAllText(Path.Combine(data, "preferences.json"), "{ \"SelectedLanguage\": ");
                    break;
                case Damaged.PreferencesAndLastGoodCopy:
                    File.WriteAllText(Path.Combine(data, "preferences.json"), "{ \"SelectedLanguage\": ");
                    File.WriteAllText(Path.Combine(data, "preferences.json.last"), "[ 1, ");
                    break;
                case Damaged.Outbox:
                    Spoil(Path.Combine(data, "backend", "outbox.db"));
                    break;
                case Damaged.ServerStore:
                    Spoil(serverFile);
                    break;
                case Damaged.Bundle:
                    // Replaces each cached bundle, whatever its name, with three bytes; the file
                    // still exists, so its presence alone can't make it pass.
                    foreach (string cached in Directory.GetFiles(Path.Combine(data, "bundles"), "*.bundle"))
                        File.WriteAllBytes(cached, [1, 2, 3]);
                    break;
            }

            using var again = new GameHost(new HeadlessOptions { dataFolder = data }, serverFile);
            again.Load("Bootstrap");
            // Waits for both: the game must get through to the home screen, and the message must
            // be open there.
            Assert.True(again.Host.RunUntilReal(() => InGame(again) && BaseUI.m_menuManager?.CurrentPopup is InfoPopup));
            var popup = Assert.IsType<InfoPopup>(BaseUI.m_menuManager!.CurrentPopup);
            string expected = LangaugesTextManager.Instance.GetTextById(textId);
            // The text may hold a placeholder whose value the test does not know, so just the part
            // before the first brace is compared: "Kept as {0}." is checked as "Kept as ". A text
            // without a brace is compared whole.
            Assert.Contains(expected.Split('{')[0], popup.infoTxt!.text);
            Assert.Equal(player, again.Client.UserId);
            Assert.Equal(42, again.Server.Inspect(s => s.GetAccount(player)!.Gold));
        }
        finally
        {
            // Releases the database files, since an open one can keep the folder from being
            // deleted. A folder that still can't be removed is left, because a failed clean-up
            // says nothing about the test.
            SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // The device's sign-in lost with both sealed copies: the start-up says so and waits for the player instead of
    // quietly making a new guest; a sign-in by e-mail starts from the address the device knows, a guest is a choice.
    [Theory]
    [InlineData("English")]
    [InlineData("Arabic")]
    public void With_the_device_sign_in_lost_the_start_up_says_so_and_makes_no_guest_until_asked(string language)
    {
        string root = Path.Combine(Path.GetTempPath(), "korvane-tests", "lost-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(root, "data");
        string serverFile = Path.Combine(root, "server.db");
        try
        {
            string player;
            using (var first = new GameHost(new HeadlessOptions { dataFolder = data }, serverFile))
            {
                first.Load("Bootstrap");
                Assert.True(first.Host.RunUntilReal(() => InGame(first)));
                player = first.Client.UserId!;
                // Written in the first run into the same data folder, so the second run finds the
                // last address for the login form and the chosen language.
                first.Host.Runtime.Preferences.SetString("CurrentLoginUser", "old@example.com");
                first.Host.Runtime.Preferences.SetString(LangaugesTextManager.PreferenceKey, language);
            }
            string backend = Path.Combine(data, "backend");
            // The pattern takes the credentials under every extension, and the identity folder
            // goes below; if one copy stayed, the sign-in could be recovered and the chooser would
            // not open. The server file is kept, so the old account itself still exists.
            foreach (string file in Directory.GetFiles(backend, "credentials.*"))
                File.Delete(file);
            Directory.Delete(Path.Combine(backend, BackendClient.IdentityFolder), recursive: true);

            using var again = new GameHost(new HeadlessOptions { dataFolder = data, systemLanguage = language }, serverFile);
            again.Load("Bootstrap");
            // Looks the chooser up afresh on each call, since the scene and its objects change
            // during start-up; it gives null until the splash scene and its manager are there.
            var choose = () => again.Host.Runtime.Scenes.activeSceneName == GameApp.SplashScene
                ? GameObject.Find("SplashManager")?.GetComponent<Korvane.Game.startup.SplashManager>()?.chooseAccScrMgr : null;
            Assert.True(again.Host.RunUntilReal(() => choose() is { gameObject.activeInHierarchy: true }));
            // Gives a guest sign-in made without asking half a second to happen, so that the null
            // user id below means something.
            again.Host.RunUntilReal(() => false, 0.5);
            var screen = choose()!;
            Assert.True(screen.lostSignInTxt!.gameObject.activeInHierarchy);
            // Arabic is drawn in its shaped letters.
            if (language == "English")
                Assert.Equal(LangaugesTextManager.Instance.GetTextById("lost_sign_in_txt"), screen.lostSignInTxt.text);
            else
                Assert.Contains(screen.lostSignInTxt.text, c => c is >= '\uFE70' and <= '\uFEFF');
            // Checks that the notice fits its place in both languages, including the right-to-left
            // one.
            Assert.Empty(Korvane.Engine.Rendering.LayoutAudit.Check(again.Host.Runtime).overflows);
            Assert.Null(again.Client.UserId);
            Assert.Equal(GameApp.SplashScene, again.Host.Runtime.Scenes.activeSceneName);

            again.Host.Click(screen.gameObject.Find("EmailLoginBtn")!);
            again.Host.RunFrames(5);
            Assert.True(screen.loginScrMgr!.gameObject.activeInHierarchy);
            // The address comes from the preferences, which were not deleted with the sign-in.
            Assert.Equal("old@example.com", screen.loginScrMgr.emailIF!.text);
            again.Host.Click(screen.loginScrMgr.gameObject.Find("BackBtn")!);
            again.Host.RunFrames(5);
            // Going back must lead to the same choice again and not start a sign-in.
            Assert.True(screen.gameObject.activeInHierarchy);

            again.Host.Click(screen.gameObject.Find("GuestBtn")!);
            Assert.True(again.Host.RunUntilReal(() => InGame(again)));
            // The guest is a new account, and the lost state ends with this choice.
            Assert.NotEqual(player, again.Client.UserId);
            Assert.False(again.Client.IdentityLost);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // What the desktop sets when the game cannot start: the store and its backup both unreadable, a full or failing
    // disk under a healthy store, an unwritable data folder. No backend, and the reason.
    [Theory]
    [InlineData("store_unusable_txt", "server.db.damaged-20260301-110500", "English")]
    [InlineData("disk_full_start_txt", "", "English")]
    [InlineData("disk_full_start_txt", "", "Arabic")]
    [InlineData("store_io_error_txt", "disk I/O error", "English")]
    [InlineData("data_folder_unwritable_txt", "/home/player/.korvane", "English")]
    [InlineData("data_folder_unwritable_txt", "/home/player/.korvane", "Arabic")]
    public void Without_a_usable_store_the_start_up_screen_says_so_and_OK_closes_the_game(string textId, string argument, string language)
    {
        // No server file is given and nothing is damaged here; the failure is described by the two
        // static values set next.
        using var game = new GameHost(new HeadlessOptions { systemLanguage = language });
        // The backend and the reason must be set before the first scene loads, because the
        // start-up reads them on its way.
        GamePlatform.Backend = null;
        StorageNotices.Fatal = (textId, [argument]);
        game.Load("Bootstrap");
        game.Host.RunFrames(30);

        var screen = Korvane.Game.startup.MessageScreenManager.Instance;
        Assert.NotNull(screen);
        Assert.True(screen!.gameObject.activeInHierarchy);
        var table = LangaugesTextManager.Instance;
        // Arabic is drawn in its shaped letters: its texts are compared in English only.
        if (language == "English")
        {
            Assert.Equal(table.GetTextById("store_unusable_title_txt"), screen.titleTxt!.text);
            // A text without a placeholder formats to itself, so the rows that have no argument
            // can go through the same check.
            Assert.Equal(string.Format(table.GetTextById(textId), argument), screen.msgTxt!.text);
        }
        Assert.Empty(Korvane.Engine.Rendering.LayoutAudit.Check(game.Host.Runtime).overflows);
        // Shows that the game waits for the player; the quit seen after the click is then caused
        // by the OK button.
        Assert.False(game.Host.Runtime.quitRequested);
        game.Host.Click(screen.gameObject.Find("OkBtn")!);
        game.Host.RunFrames(10);
        Assert.True(game.Host.Runtime.quitRequested);
    }
}
