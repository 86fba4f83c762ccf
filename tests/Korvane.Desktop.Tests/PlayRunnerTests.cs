/*
 * Plays scripts through the real game, backend client and embedded server in one process, and
 * checks the outcome, the reasons given for failures and the written report. HeadlessPlayHost owns
 * the three parts: Play steps the runner, moves the clock and ticks the engine until the script
 * ends, then writes the report that Report reads. Start and Stop build and take down the parts
 * around one folder and one saved time, which is how Restart keeps a player's state. The game's
 * platform settings are static, so one host must be disposed before the next is made.
 */
using System.Text.Json.Nodes;
using Korvane.Desktop.Play;
using Korvane.Engine.Hosting;
using Korvane.Game;
using Korvane.Game.Platform;
using Korvane.Server;
using Korvane.Server.Embedded;

namespace Korvane.Desktop.Tests;

/// <summary>
/// The play runner against the whole game headless: the engine on a manual clock, the embedded server on a file
/// in the data folder and the real backend client, wired as the window wires them. A restart lets go of all three
/// and starts again on the same folder and clock.
/// </summary>
public sealed class HeadlessPlayHost : IPlayHost, IDisposable
{
    /// <summary>
    /// A new GUID gives each host its own folder, so no test meets another's player or database.
    /// Restarts reuse it; Dispose deletes it.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "korvane-play-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The time the next Start gives to its clock. Stop saves the clock here, so time advanced by a
    /// script outlives a restart; the fixed first value lets a test check an exact hour.
    /// </summary>
    private DateTime m_utc = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Start sets these three and each restart replaces them; between Stop and the next Start they
    /// point at disposed objects.
    /// </summary>
    private HeadlessHost? m_host;
    private BackendServer? m_server;
    private BackendClient? m_client;

    private readonly string[] m_content;

    /// <param name="tutorialFixture">The tests' own tutorial step table is found ahead of the game's ones, and the
    /// tutorial runs unless the script skips it; without it a script about something else starts past the game's tutorial.</param>
    public HeadlessPlayHost(bool tutorialFixture = false)
    {
        m_content = tutorialFixture ? [Path.Combine(AppContext.BaseDirectory, "TutorialFixture"), GameApp.ContentFolder] : [GameApp.ContentFolder];
        // A fresh process: only a script's own skip starts the fixture's tutorial past its steps.
        GameApp.StartPastTutorial = !tutorialFixture;
        Start();
    }

    /// <summary>
    /// Lies beside the data folder and is deleted with it at Dispose, so the report has to be read
    /// before that.
    /// </summary>
    public string outFolder => Path.Combine(m_folder, "out");
    public int restarts { get; private set; }
    public List<string> shots { get; } = [];
    /// <summary>
    /// Read this again after a restart rather than keeping the result, because Restart puts a new
    /// host here. The server, engine and dataFolder properties follow in the same way.
    /// </summary>
    public HeadlessHost host => m_host!;
    public BackendServer server => m_server!;
    public Korvane.Engine.Scene.EngineRuntime engine => m_host!.Runtime;
    public string dataFolder => m_host!.dataFolder;
    public void AddEmailAccount(string email, string name) => PlayAccounts.Add(m_server!, email, name);
    public void WriteFromAnotherDevice(string email, string text) =>
        PlayAccounts.WriteFromAnotherDevice(m_server!, email, Korvane.Game.player.MyProfile.Instance.PlayerId!, text);
    public string ReferralCode(string email) => PlayAccounts.ReferralCode(m_server!, email);
    /// <summary>
    /// With no address the player signed in to this game joins; with one, the player the server
    /// finds under it.
    /// </summary>
    public void JoinAlliance(string name, string? email) =>
        PlayAccounts.JoinAlliance(m_server!, email == null ? Korvane.Game.player.MyProfile.Instance.PlayerId! : PlayAccounts.PlayerByEmail(m_server!, email), name);
    public void RecordPaidGold(long amount) => PlayAccounts.RecordPaidGold(m_server!, Korvane.Game.player.MyProfile.Instance.PlayerId!, amount);
    public void GrantTrophies(int count) => PlayAccounts.GrantTrophies(m_server!, Korvane.Game.player.MyProfile.Instance.PlayerId!, count);
    public void GrantBalance(string gift, long amount) => PlayAccounts.GrantBalance(m_server!, Korvane.Game.player.MyProfile.Instance.PlayerId!, gift, amount);
    public void GrantCash(long amount) => PlayAccounts.GrantCash(m_server!, Korvane.Game.player.MyProfile.Instance.PlayerId!, amount);
    public void GrantUnits(string unitId, int count) => PlayAccounts.GrantUnits(m_server!, Korvane.Game.player.MyProfile.Instance.PlayerId!, unitId, count);

    public void GrantCaptains(IReadOnlyList<string> ids) => PlayAccounts.GrantCaptains(m_server!, Korvane.Game.player.MyProfile.Instance.PlayerId!, ids);

    /// <summary>
    /// The order matters: the clock and the server's data path come from the host, the client needs
    /// the server and the host's main thread, and the game starts last, once the platform has its
    /// backend and credentials.
    /// </summary>
    private void Start()
    {
        m_host = new HeadlessHost(new HeadlessOptions { dataFolder = Path.Combine(m_folder, "data"), contentFolders = m_content, utcStart = m_utc });
        var clock = new ClockOf(m_host);
        m_server = new BackendServer(new ServerOptions { DatabasePath = ServerOptions.DefaultDatabasePath(m_host.dataFolder), ContentFolder = Path.Combine(AppContext.BaseDirectory, "ServerContent"), Time = clock });
        m_client = new BackendClient(new EmbeddedConnection(m_server), m_host.Runtime.MainThread, Path.Combine(m_host.dataFolder, "backend"));
        GamePlatform.Backend = m_client;
        GamePlatform.Credentials = new DesktopCredentialStore(m_host.dataFolder);
        GameApp.Start(m_host.Runtime);
    }

    private void Stop()
    {
        // Taken before the host is disposed, since its clock goes with it.
        m_utc = m_host!.Clock.UtcNow;
        m_host.Runtime.RequestQuit();
        // The client is disposed ahead of the server it is connected to.
        m_client!.Dispose();
        m_host.Dispose();
        m_server!.Dispose();
    }

    public void AdvanceClocks(TimeSpan by) => m_host!.Clock.Advance(by);

    /// <summary>
    /// No picture is drawn: the file is left empty, and tests look only at the names in shots.
    /// </summary>
    public void SaveShot(string path)
    {
        File.WriteAllText(path, "");
        shots.Add(Path.GetFileName(path));
    }

    public void Restart()
    {
        restarts++;
        Stop();
        Start();
    }

    /// <summary>Plays the script to its end: each frame one step of the runner, the wall clock moving a frame's
    /// worth as real time would, and a moment for the server's replies.</summary>
    public PlayRunner Play(string script)
    {
        // A script that does not parse throws here, before a step is played or a report written.
        var runner = new PlayRunner(this, PlayScript.Parse(script), outFolder);
        // A limit in real time, apart from the game's clock, so a stuck script cannot hang the
        // test run. When it runs out the loop just ends: the runner comes back unfinished, with
        // its report still written.
        var until = DateTime.UtcNow.AddSeconds(120);
        while (!runner.finished && DateTime.UtcNow < until)
        {
            // The runner acts first and returns the time step for the engine's tick. m_host is
            // read only after it, because a restart swaps the host.
            float step = runner.Step();
            if (runner.finished)
                break;
            m_host!.Clock.Advance(TimeSpan.FromSeconds(1f / 60f));
            m_host.Runtime.Tick(step);
            m_host.Runtime.Renderer.Build();
            // With no work queued for the main thread, a millisecond's sleep lets the server's
            // replies arrive; with work waiting, the next frame runs at once.
            if (m_host.Runtime.MainThread.Pending == 0)
                Thread.Sleep(1);
        }
        runner.WriteReport();
        return runner;
    }

    /// <summary>
    /// Needs an earlier Play on this host, since WriteReport is what makes the file; without one
    /// the read throws.
    /// </summary>
    public JsonObject Report() => JsonNode.Parse(File.ReadAllText(Path.Combine(outFolder, "play.json")))!.AsObject();

    public void Dispose()
    {
        Stop();
        try
        {
            Directory.Delete(m_folder, true);
        }
        catch (IOException)
        {
            // A file still held by a finished background writer; the system cleans temporary folders.
        }
    }

    /// <summary>
    /// Gives the server the host's clock as a TimeProvider, so both sides tell the same time. It is
    /// tied to one host, so Start makes a new one each time.
    /// </summary>
    private sealed class ClockOf(HeadlessHost host) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(host.Clock.UtcNow, TimeSpan.Zero);
    }
}

public class PlayRunnerTests
{
    [Fact]
    public void A_script_taps_through_the_game_changes_language_restarts_and_reports_every_step()
    {
        using var h = new HeadlessPlayHost();
        var runner = h.Play("""
            # new player
            expect screen HomeScreenManager
            expect level == 1
            tap MenuTab
            expect screen MenuScreenManager
            shot menu
            advance 7200
            tap text:"HQ"
            expect screen HomeScreenManager
            lang ar
            expect text:"المقر"
            restart
            expect screen HomeScreenManager
            expect text:"المقر"
            """);
        Assert.Null(runner.failure);
        Assert.Equal((0, 1), (runner.exitCode, h.restarts));
        Assert.Equal(["menu.png"], h.shots);
        var report = h.Report();
        Assert.True((bool)report["passed"]!);
        var steps = report["steps"]!.AsArray();
        Assert.Equal(13, steps.Count);
        Assert.All(steps, s => Assert.Equal("passed", (string)s!["result"]!));
        Assert.Equal([2, 3, 4], steps.Take(3).Select(s => (int)s!["line"]!));
        Assert.Equal(("Game", "HomeScreenManager", "Arabic"), ((string)report["final"]!["scene"]!, (string)report["final"]!["screen"]!, (string)report["final"]!["language"]!));
        Assert.Equal(1, (int)report["final"]!["values"]!["level"]!);
        // The advance moved the clock both sides read, and the restart kept it.
        Assert.True(h.host.Clock.UtcNow >= new DateTime(2026, 6, 1, 14, 0, 0, DateTimeKind.Utc));
    }

    [Fact]
    public void A_play_follows_the_tutorial_s_hand_resumes_at_the_saved_step_and_another_play_starts_past_it()
    {
        using (var h = new HeadlessPlayHost(tutorialFixture: true))
        {
            // The first restart loses step 2 and comes back at step 1, while the second comes back
            // at step 5 with the typed name: only saved progress returns.
            var runner = h.Play("""
                expect step == 1
                until ComicPopup/Box/NextBtn
                tap hand
                expect step == 2
                # The comic is not saved: a restart shows it again.
                restart
                expect step == 1
                tap hand
                tap hand
                type "Iron Hawk"
                key enter
                expect step == 3
                tap hand
                tap hand
                expect screen HomeScreenManager
                restart
                expect step == 5
                expect text:"Commander Iron Hawk!"
                tap hand
                expect step == 6
                tap MenuTab
                expect screen MenuScreenManager
                """);
            Assert.True(runner.failure == null, runner.failure + " " + h.Report()["final"]!.ToJsonString());
            Assert.Equal("Iron Hawk", Korvane.Game.player.MyProfile.Instance.PlayerName);
        }
        // The fixture is on but skipped, which puts the step at 100 with no comic shown. A new
        // host also means a new folder, so nothing of the first play is left.
        using (var h = new HeadlessPlayHost(tutorialFixture: true))
        {
            var runner = h.Play("skip tutorial\nexpect step == 100\nexpect no ComicPopup/Box/NextBtn\ntap MenuTab\nexpect screen MenuScreenManager");
            Assert.True(runner.failure == null, runner.failure);
        }
    }

    [Fact]
    public void A_restart_comes_back_signed_in_as_the_same_player_on_the_same_folder()
    {
        using var h = new HeadlessPlayHost();
        Assert.Null(h.Play("expect screen HomeScreenManager").failure);
        string? player = Korvane.Game.player.MyProfile.Instance.PlayerId;
        Assert.False(string.IsNullOrEmpty(player));
        Assert.Null(h.Play("restart\nrestart\nexpect screen HomeScreenManager").failure);
        Assert.Equal((2, player), (h.restarts, Korvane.Game.player.MyProfile.Instance.PlayerId));
    }

    [Theory]
    [InlineData("expect text:\"No such label\"", "text:\"No such label\" is not shown")]
    [InlineData("expect NoSuchObject", "NoSuchObject is not shown (no such object)")]
    [InlineData("expect screen MenuScreenManager", "the screen is HomeScreenManager ('home_title'), not MenuScreenManager")]
    [InlineData("expect level > 1", "level is 1, expected > 1")]
    [InlineData("until text:\"Never\" 0.5", "text:\"Never\" was not shown within 0.5 s")]
    public void The_first_failed_step_ends_the_play_naming_its_line_and_why(string failing, string why)
    {
        using var h = new HeadlessPlayHost();
        // The first line passes and the third must not run, so the failing line is the second of
        // two reported steps, at index 1, and no shot is taken.
        var runner = h.Play($"expect level == 1\n{failing}\nshot never\n");
        Assert.Equal(1, runner.exitCode);
        Assert.Equal($"line 2 ({failing}): {why}", runner.failure);
        Assert.Empty(h.shots);
        var report = h.Report();
        Assert.Equal((false, 2, 2), ((bool)report["passed"]!, (int)report["failedLine"]!, report["steps"]!.AsArray().Count));
        Assert.Equal(why, (string)report["steps"]![1]!["reason"]!);
    }

    [Fact]
    public void A_tap_on_something_covered_fails_as_a_players_tap_would()
    {
        using var h = new HeadlessPlayHost();
        // The first three taps open the language popup, which then lies over StatsTab. For a tap
        // it is not enough that the object exists; nothing may cover it.
        var runner = h.Play("tap MenuTab\ntap Card/SettingsBtn\ntap text:\"Language\"\ntap StatsTab\n");
        Assert.Equal(4, runner.failedCommand?.line);
        Assert.Contains("StatsTab cannot be tapped: it is covered by 'GameRoot/PopupCanvas/ChangeLanguagePopup/", runner.failure);
        Assert.Equal("ChangeLanguagePopup", (string?)h.Report()["final"]!["popup"]);
    }

    [Fact]
    public void A_script_gives_gold_and_trophies_types_the_mailed_code_and_checks_what_is_not_shown()
    {
        using var h = new HeadlessPlayHost();
        var runner = h.Play("""
            give gold 120
            expect gold == 120
            give skillpoints 3
            expect skillpoints == 3
            give trophies 300
            expect trophies == 300
            expect music == 0.5
            expect no text:"Nobody here"
            tap MenuTab
            tap Card/SettingsBtn
            tap SettingsPanel/MusicToggle
            expect music == 0
            tap LinkAccountBtn
            tap EmailBtn
            tap UserRegisterPopup/Box/EmailPanel/emailIF
            type "runner@example.com"
            tap confirmEmailIF
            type "runner@example.com"
            tap RegisterBtn
            until VerificationPanel/codeIF 120
            tap VerificationPanel/codeIF
            typecode "runner@example.com"
            tap VerificationPanel/SubmitBtn
            until text:"Linked to an e-mail address" 120
            """);
        Assert.Null(runner.failure);
        // The same host goes on from where the last script ended, with the linked label still
        // shown. That is why the second script below, which expects it to be absent, must fail.
        var failed = h.Play("typecode \"nobody@example.com\"\n");
        Assert.Contains("no code was mailed to nobody@example.com", failed.failure);
        var shown = h.Play("expect no text:\"Linked to an e-mail address\"\n");
        Assert.Contains("text:\"Linked to an e-mail address\" is shown", shown.failure);
    }

    [Theory]
    [InlineData("give medals 5", "unknown gift 'medals'")]
    [InlineData("give unit: 5", "unknown gift 'unit:'")]
    [InlineData("give gold", "expected: give gold|skillpoints|cash|xp|supply|captains|trophies|unit:ID AMOUNT")]
    [InlineData("give gold -5", "must not be negative")]
    [InlineData("typecode a@b.c", "typecode needs the e-mail address in double quotes")]
    public void New_commands_refuse_what_they_cannot_do(string line, string reason)
    {
        // Refused while the line is read, so no host is needed and a bad gift is found before the
        // game runs. A unit gift with an empty id counts as unknown.
        var e = Assert.Throws<PlayScriptException>(() => PlayScript.ParseLine(line, 1));
        Assert.Contains(reason, e.reason);
    }
}
