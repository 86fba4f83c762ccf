/*
 * Runs the parsed commands as one lazy chain of iterators: Step moves Run to its next yield, Run
 * passes on the yields of Execute, and Execute those of WaitTappable and WaitForGame, so one
 * yielded float stands for one frame. The iterators report trouble through the shared m_error,
 * which Run clears before a command and turns into failure and failedCommand after it. Waits for
 * targets count engine time, while the start-up limit and the report's durations count real time.
 * Once finished is set, by the end of Run or by Abort, Step leaves the script alone and
 * WriteReport can save what was gathered.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Korvane.Engine.Scene;
using Korvane.Game;
using Korvane.Game.frame.text;
using Korvane.Game.frame.ui;

namespace Korvane.Desktop.Play;

/// <summary>
/// Plays a script against a running game, one frame at a time: the host calls <see cref="Step"/> before each
/// frame and runs the frame with the time step it returns. Taps, keys and text go into the engine's input as
/// the window's mouse and keyboard would; the first failed step ends the play. <see cref="WriteReport"/> leaves
/// play.json in the output folder.
/// </summary>
public sealed class PlayRunner
{
    /// <summary>How long a tap or scroll waits for its target to show and be uncovered.</summary>
    public const double TargetWaitSeconds = 5;
    /// <summary>How long the start-up (and a restart or language change) may take to reach a screen.</summary>
    public const double StartupSeconds = 90;
    /// <summary>
    /// Frames played after a command that leaves Execute's switch by break, so that the game can
    /// react to the input before the next command looks at the screen. Commands that leave by yield
    /// break skip them.
    /// </summary>
    private const int SettleFrames = 2;

    private readonly IPlayHost m_host;
    private readonly IReadOnlyList<PlayCommand> m_commands;
    private readonly string m_outFolder;
    private readonly float m_frameStep;
    /// <summary>
    /// Real time since construction. It is independent of the time steps handed to the host, so an
    /// advance of an hour adds only the moments its frames really take.
    /// </summary>
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    /// <summary>
    /// Entries for the report, added when a command has run to its end, passed or failed. A command
    /// cut short by Abort gets no entry, because Run is not resumed to add it.
    /// </summary>
    private readonly List<Dictionary<string, object?>> m_steps = [];
    /// <summary>
    /// The suspended script; its position between two frames is kept by the iterator itself, so it
    /// must be moved by Step alone.
    /// </summary>
    private readonly IEnumerator<float> m_run;

    public PlayRunner(IPlayHost host, IReadOnlyList<PlayCommand> commands, string outFolder, float frameStep = 1f / 60f)
    {
        m_host = host;
        m_commands = commands;
        m_outFolder = Path.GetFullPath(outFolder);
        m_frameStep = frameStep;
        Directory.CreateDirectory(m_outFolder);
        // Before the game's start-up reaches the game scene: every account the play signs in starts past the tutorial.
        if (PlayScript.SkipsTutorial(commands))
            GameApp.StartPastTutorial = true;
        // Likewise the tutorial segment of a play about one segment's tutorial, instead of the random draw.
        GameApp.NewAccountSegment = PlayScript.Segment(commands);
        // Creates the iterator without running any of it: the body of Run starts at the first
        // MoveNext, so no engine is needed yet at this point.
        m_run = Run();
    }

    public bool finished { get; private set; }
    /// <summary>Null while running; then the failed step (null when every step passed).</summary>
    public PlayCommand? failedCommand { get; private set; }
    /// <summary>
    /// Null both while the play runs and after it passed, so read it together with finished. A
    /// failed start-up sets it but leaves failedCommand null, since no command had begun.
    /// </summary>
    public string? failure { get; private set; }
    public int exitCode => failure == null ? 0 : 1;

    /// <summary>
    /// Asked from the host at each use instead of being kept, so code that resumes after a yield or
    /// a restart works with the engine the host holds by then.
    /// </summary>
    private EngineRuntime engine => m_host.engine;

    /// <summary>Runs the script up to the next frame; returns that frame's time step in seconds.</summary>
    public float Step()
    {
        if (finished)
            return m_frameStep;
        // One call runs up to the next yield, which may cover several commands: three expect lines
        // in a row yield nothing and are checked within the same call, against the same frame.
        if (!m_run.MoveNext())
        {
            finished = true;
            return m_frameStep;
        }
        return m_run.Current;
    }

    /// <summary>Ends the play as failed from outside (the game stopped with an error).</summary>
    public void Abort(string reason)
    {
        if (finished)
            return;
        // m_current is null during the start-up and after the last command has passed; the reason
        // then stands without a line number.
        failedCommand = m_current;
        failure = m_current != null ? $"line {m_current.line} ({m_current.source}): {reason}" : reason;
        finished = true;
    }

    /// <summary>
    /// The command being executed, kept for Abort, which is called from outside and has no other
    /// way to know where the script stood.
    /// </summary>
    private PlayCommand? m_current;

    private IEnumerator<float> Run()
    {
        // The start-up is waited for before the first command, so a script needs no until of its
        // own for the first screen.
        m_error = null;
        var startup = WaitForGame(null);
        // An iterator cannot hand over to another in one statement, so the inner steps are passed
        // on one by one. The same loop shape recurs wherever a wait is nested; leaving out the
        // inner yield would spin without letting the game run a frame.
        while (startup.MoveNext())
            yield return startup.Current;
        if (m_error != null)
        {
            failure = "the game did not start: " + m_error;
            yield break;
        }
        foreach (var command in m_commands)
        {
            double started = m_clock.Elapsed.TotalSeconds;
            // Cleared here because the field is shared: an old message would make this command
            // count as failed.
            m_error = null;
            m_current = command;
            var steps = Execute(command);
            while (steps.MoveNext())
                yield return steps.Current;
            // Added before the failure is acted on, so the command that ended the play is in the
            // report too, with its reason.
            m_steps.Add(new Dictionary<string, object?>
            {
                ["line"] = command.line,
                ["command"] = command.source,
                ["result"] = m_error == null ? "passed" : "failed",
                ["reason"] = m_error,
                ["startSeconds"] = Math.Round(started, 3),
                ["seconds"] = Math.Round(m_clock.Elapsed.TotalSeconds - started, 3),
            });
            if (m_error != null)
            {
                // The failure text repeats the script line as written. Ending here leaves the
                // remaining commands unexecuted, and the next check in Step marks the play as
                // finished.
                failedCommand = command;
                failure = $"line {command.line} ({command.source}): {m_error}";
                yield break;
            }
        }
        m_current = null;
    }

    /// <summary>
    /// How the nested iterators tell their caller that they failed: they yield frame times and
    /// cannot have out parameters, so they set this and stop. Null after one has ended means
    /// success.
    /// </summary>
    private string? m_error;

    /// <summary>
    /// Carries out one command. A break in the switch goes on to the settle frames at the bottom; a
    /// yield break ends the command at once, which suits checks, failures and commands that did
    /// their own waiting.
    /// </summary>
    private IEnumerator<float> Execute(PlayCommand c)
    {
        var input = engine.Input;
        switch (c.verb)
        {
            case PlayVerb.Tap:
            case PlayVerb.Scroll:
            {
                FoundTarget? found = null;
                // The callback brings the found place out of the iterator. If it was never called,
                // WaitTappable has already set m_error, so the command just ends.
                var wait = WaitTappable(c.target, f => found = f);
                while (wait.MoveNext())
                    yield return wait.Current;
                if (found is not { } f)
                    yield break;
                if (c.verb == PlayVerb.Tap)
                {
                    // Press and release are a frame apart, so that the game runs one frame with
                    // the pointer down; both in the same step would leave no such frame. The
                    // release goes to the engine that is current after the yield.
                    input.SetPointer(f.point, true);
                    yield return m_frameStep;
                    engine.Input.SetPointer(f.point, false);
                }
                else
                {
                    // The pointer is moved over the target without being pressed, and the wheel
                    // amount follows in the same step, so the scroll belongs to that place.
                    input.SetPointer(f.point, false);
                    input.AddWheel((float)c.number);
                }
                break;
            }
            case PlayVerb.TapHand:
            {
                // Whatever the tutorial's hand points at, tapped as the player would (a covered target fails).
                double end = engine.Time.unscaledTime + TargetWaitSeconds;
                GameObject? pointed;
                // The null-conditional chain also covers the time when there is no menu manager or
                // tutorial manager yet; it counts as no hand.
                while ((pointed = BaseUI.m_menuManager?.ftueMgr?.HandTarget) == null)
                {
                    if (engine.Time.unscaledTime >= end)
                    {
                        m_error = $"the tutorial's hand points at nothing within {TargetWaitSeconds:0} s (step {Korvane.Game.campaign.FTUEConfigManager.Instance.CurrentStep})";
                        yield break;
                    }
                    yield return m_frameStep;
                }
                FoundTarget? found = null;
                // The hand's object is looked up again by its path, so it passes the same checks
                // as a plain tap. This wait has its own limit: up to 5 s for the hand and then up
                // to 5 s for its target.
                var wait = WaitTappable(new PlayTarget(pointed.path, false), f => found = f);
                while (wait.MoveNext())
                    yield return wait.Current;
                if (found is not { } hand)
                    yield break;
                input.SetPointer(hand.point, true);
                yield return m_frameStep;
                engine.Input.SetPointer(hand.point, false);
                break;
            }
            case PlayVerb.TapLocked:
            {
                // A shown control that something keeps from the player's tap (the tutorial's lock): the tap is made at
                // its place all the same and goes to whatever is on top there, or to nothing.
                var f = PlayTargets.Find(engine, c.target);
                if (f == null)
                {
                    m_error = $"{c.target} is not shown{Hint(c.target)}";
                    yield break;
                }
                // Here being tappable is the failure: null means that nothing is in the way, so
                // the lock the script counts on is missing. The look is taken once, without the
                // waiting that a plain tap does.
                if (PlayTargets.WhyNotTappable(engine, f.Value) == null)
                {
                    m_error = $"{c.target} can be tapped: nothing keeps it from the player";
                    yield break;
                }
                input.SetPointer(f.Value.point, true);
                yield return m_frameStep;
                engine.Input.SetPointer(f.Value.point, false);
                break;
            }
            // Sets nothing: the constructor passed the segment to the game, and this confirms that
            // the account has it. The parser stores "segment a" as "segment_a", the form compared
            // here.
            case PlayVerb.Segment:
                if (Korvane.Game.backend.storage.ServerPlayerPref.GetString("segment", "") != c.text)
                    m_error = $"the account's tutorial segment is \"{Korvane.Game.backend.storage.ServerPlayerPref.GetString("segment", "")}\", not {c.text}";
                yield break;
            // A check too, as the skipping belongs to the start-up; by now the tutorial has to be
            // complete.
            case PlayVerb.SkipTutorial:
                if (!Korvane.Game.campaign.FTUEConfigManager.Instance.IsFTUECompleted)
                    m_error = $"the tutorial still runs at step {Korvane.Game.campaign.FTUEConfigManager.Instance.CurrentStep}: the start-up did not skip it";
                yield break;
            case PlayVerb.Key:
                // The result is not looked at because the parser has accepted the name through
                // this same method.
                PlayKeys.TryParse(c.text, out var key);
                input.PressKey(key);
                break;
            case PlayVerb.Type:
                input.TypeText(c.text);
                break;
            case PlayVerb.TypeCode:
            {
                // The outbox is read once, without waiting, so the code must have been mailed
                // before this command; a script puts a wait or an until ahead of it if needed.
                string? code = PlayValues.LastMailedCode(Path.Combine(m_host.dataFolder, "outbox.txt"), c.text);
                if (code == null)
                {
                    m_error = $"no code was mailed to {c.text}";
                    yield break;
                }
                input.TypeText(code);
                break;
            }
            case PlayVerb.TypeReferral:
                // An InvalidOperationException from the host becomes the reason of a failed step.
                // Other exceptions are not caught here and leave through Step. The message and
                // alliance commands follow the same rule.
                try
                {
                    input.TypeText(m_host.ReferralCode(c.text));
                }
                catch (InvalidOperationException e)
                {
                    m_error = e.Message;
                    yield break;
                }
                break;
            case PlayVerb.Account:
                m_host.AddEmailAccount(c.text, c.op);
                break;
            case PlayVerb.Message:
                try
                {
                    m_host.WriteFromAnotherDevice(c.text, c.op);
                }
                catch (InvalidOperationException e)
                {
                    m_error = e.Message;
                    yield break;
                }
                break;
            case PlayVerb.Alliance:
                try
                {
                    // The parser leaves op empty when the script gave no address, and the host is
                    // told so with null.
                    m_host.JoinAlliance(c.text, c.op.Length > 0 ? c.op : null);
                }
                catch (InvalidOperationException e)
                {
                    m_error = e.Message;
                    yield break;
                }
                break;
            // The tests are independent, not a chain: the host gets its part of the gift first,
            // and PlayValues.Give then runs for whatever was given. "give gold 500" calls
            // RecordPaidGold(500) and then Give("gold", 500). The casts drop fractions, so 2.9
            // counts as 2.
            case PlayVerb.Give:
                if (c.text == "gold")
                    m_host.RecordPaidGold((long)c.number);
                if (c.text == "cash")
                    m_host.GrantCash((long)c.number);
                if (c.text is "xp" or "supply" or "skillpoints")
                    m_host.GrantBalance(c.text, (long)c.number);
                // What follows the prefix is the unit's ID: "unit:12" grants units of "12". The
                // checked cast throws on an amount too big for an int instead of wrapping.
                if (c.text.StartsWith(PlayScript.UnitGiftPrefix, StringComparison.Ordinal))
                    m_host.GrantUnits(c.text[PlayScript.UnitGiftPrefix.Length..], checked((int)c.number));
                if (c.text == "trophies")
                    m_host.GrantTrophies(checked((int)c.number));
                if (c.text == "captains")
                    m_host.GrantCaptains(PlayValues.UnownedCaptains((int)c.number).Select(captain => captain.CaptainID).ToList());
                PlayValues.Give(c.text, (long)c.number);
                break;
            case PlayVerb.Wait:
            {
                // The small tolerance absorbs rounding in the summed frame times; without it, a
                // sum a hair below the end would cost one more frame.
                double end = engine.Time.unscaledTime + c.number;
                while (engine.Time.unscaledTime < end - 1e-6)
                    yield return m_frameStep;
                yield break;
            }
            case PlayVerb.Advance:
            {
                // In a few frames, so that what runs each frame sees the time pass; both clocks move together.
                int frames = Math.Clamp((int)Math.Ceiling(c.number), 1, 20);
                // The amount is split evenly over the frames: 0.5 s is one frame of 0.5, 7.2 s is
                // eight of 0.9, and 3600 s is twenty of 180.
                double each = c.number / frames;
                for (int i = 0; i < frames; i++)
                {
                    m_host.AdvanceClocks(TimeSpan.FromSeconds(each));
                    yield return (float)each;
                }
                break;
            }
            case PlayVerb.Until:
            {
                // The target is looked for before the time is, so one that is already shown passes
                // without a frame, and a limit of 0 makes a single look. Being shown is enough; it
                // may be covered or moving.
                double end = engine.Time.unscaledTime + c.number;
                while (PlayTargets.Find(engine, c.target) == null)
                {
                    if (engine.Time.unscaledTime >= end)
                    {
                        m_error = $"{c.target} was not shown within {c.number:0.###} s{Hint(c.target)}";
                        yield break;
                    }
                    yield return m_frameStep;
                }
                yield break;
            }
            case PlayVerb.Expect:
                if (PlayTargets.Find(engine, c.target) == null)
                    m_error = $"{c.target} is not shown{Hint(c.target)}";
                yield break;
            case PlayVerb.ExpectAbsent:
                if (PlayTargets.Find(engine, c.target) != null)
                    m_error = $"{c.target} is shown";
                yield break;
            case PlayVerb.ExpectValue:
            {
                // The comparison uses the full number but the message rounds to three decimals, so
                // a failure of "== 2" on 2.0001 reads as 2, expected == 2.
                double actual = PlayValues.Read(c.text);
                if (!PlayScript.Compare(actual, c.op, c.number))
                    m_error = $"{c.text} is {actual:0.###}, expected {c.op} {c.number:0.###}";
                yield break;
            }
            case PlayVerb.ExpectScreen:
            {
                // Either the screen's type or its object's name may match, ignoring case.
                var (type, name) = PlayValues.Screen();
                if (!string.Equals(type, c.text, StringComparison.OrdinalIgnoreCase) && !string.Equals(name, c.text, StringComparison.OrdinalIgnoreCase))
                    m_error = $"the screen is {type ?? "none"}{(name != null ? $" ('{name}')" : "")}, not {c.text}";
                yield break;
            }
            case PlayVerb.Shot:
                // One more frame runs first, so the picture shows the result of the commands
                // before it. The parser limits the name to characters that cannot form a path.
                yield return m_frameStep;
                m_host.SaveShot(Path.Combine(m_outFolder, c.text + ".png"));
                yield break;
            case PlayVerb.Lang:
            {
                // Never null for a parsed script, since the parser refuses a language that NameOf
                // does not know.
                string language = PlayLanguages.NameOf(c.text)!;
                var table = LangaugesTextManager.Instance;
                if (table.SelectedLanguage == language)
                    yield break;
                // As the language popup does once confirmed: keep the choice, then run the start-up again.
                var before = BaseUI.m_menuManager;
                // The present menu manager was noted first: until the new scene replaces it, it
                // could still look ready, and the wait would end on the old screen.
                table.SelectedLanguage = language;
                Korvane.Game.backend.connection.GSManager.FlushBatches();
                engine.Scenes.Load(GameApp.SplashScene);
                var reload = WaitForGame(before);
                while (reload.MoveNext())
                    yield return reload.Current;
                if (m_error != null)
                    m_error = "the game did not come back in the new language: " + m_error;
                yield break;
            }
            case PlayVerb.Restart:
            {
                m_host.Restart();
                // WaitForGame gets no earlier menu manager here, so one that is not destroyed and
                // shows a screen is accepted.
                var startup = WaitForGame(null);
                while (startup.MoveNext())
                    yield return startup.Current;
                if (m_error != null)
                    m_error = "the game did not start again: " + m_error;
                yield break;
            }
        }
        for (int i = 0; i < SettleFrames; i++)
            yield return m_frameStep;
    }

    /// <summary>
    /// Ends well when the target is shown, uncovered and at exactly the point where the previous
    /// look found it, so at least one frame passes. Found at (100, 200), then (100, 180), then
    /// (100, 180) again, it is accepted at the third look.
    /// </summary>
    private IEnumerator<float> WaitTappable(PlayTarget target, Action<FoundTarget> found)
    {
        double end = engine.Time.unscaledTime + TargetWaitSeconds;
        Vector2? last = null;
        string why = "";
        while (true)
        {
            var f = PlayTargets.Find(engine, target);
            if (f == null)
                why = $"{target} is not shown{Hint(target)}";
            else if (PlayTargets.WhyNotTappable(engine, f.Value) is { } covered)
                why = $"{target} cannot be tapped: {covered}";
            else if (last == f.Value.point)
            {
                // Where it stood still for a frame: not in the middle of an opening animation.
                found(f.Value);
                yield break;
            }
            // Becomes null when the target is not shown, so one that vanishes and returns must
            // again be seen twice. The time is tested after the look, which lets a success on the
            // last look count.
            last = f?.point;
            if (engine.Time.unscaledTime >= end)
            {
                m_error = why.Length > 0 ? why : $"{target} did not stop moving";
                yield break;
            }
            yield return m_frameStep;
        }
    }

    /// <summary>Frames until the game scene shows a screen with no connection wait over it.</summary>
    private IEnumerator<float> WaitForGame(MenuManager? previous)
    {
        // Measured in real time, since loading takes as long as it takes whatever time steps the
        // frames are given.
        var until = m_clock.Elapsed.TotalSeconds + StartupSeconds;
        int steady = 0;
        // Thirty ready frames in a row are required, and a single unready one starts the count
        // again, so a screen that flashes up between two loads is not taken for the end.
        while (steady < 30)
        {
            var m = BaseUI.m_menuManager;
            bool ready = engine.Scenes.activeSceneName == GameApp.GameScene && m is { isDestroyed: false } && m != previous
                && m.CurrentScreen != null && !m.IsConnectingStatusShown;
            steady = ready ? steady + 1 : 0;
            if (m_clock.Elapsed.TotalSeconds > until)
            {
                m_error = $"after {StartupSeconds:0} s the scene is {engine.Scenes.activeSceneName}, the screen {PlayValues.Screen().type ?? "none"}";
                yield break;
            }
            yield return m_frameStep;
        }
    }

    /// <summary>
    /// Explains why a lookup failed, to be added to its message. The scope is ignored: the object
    /// itself may exist while the match in the wanted row does not.
    /// </summary>
    private static string Hint(PlayTarget target)
    {
        if (target.isText)
            return "";
        var obj = GameObject.Find(target.value);
        return obj == null ? " (no such object)" : obj.activeInHierarchy ? " (it exists but draws nothing visible)" : " (it exists but is hidden)";
    }

    public void WriteReport()
    {
        var (type, name) = engineAlive ? PlayValues.Screen() : (null, null);
        // May be written at any moment: passed also needs finished, so an incomplete play is not
        // reported as passed. Values that come from the engine are null when it is gone, which
        // keeps the report available after a crash.
        var report = new Dictionary<string, object?>
        {
            ["passed"] = finished && failure == null,
            ["failure"] = failure,
            ["failedLine"] = failedCommand?.line,
            ["steps"] = m_steps,
            ["final"] = new Dictionary<string, object?>
            {
                ["scene"] = engineAlive ? engine.Scenes.activeSceneName : null,
                ["screen"] = type,
                ["screenObject"] = name,
                ["popup"] = engineAlive ? PlayValues.Popup() : null,
                ["language"] = engineAlive ? LangaugesTextManager.Instance.SelectedLanguage : null,
                ["values"] = engineAlive ? PlayValues.ReadAll() : null,
            },
            ["seconds"] = Math.Round(m_clock.Elapsed.TotalSeconds, 3),
        };
        // The relaxed encoder leaves non-Latin letters, such as those of Arabic labels, readable
        // instead of writing them as escape codes. An earlier play.json in the folder is replaced.
        File.WriteAllText(Path.Combine(m_outFolder, "play.json"), JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
    }

    private bool engineAlive
    {
        get
        {
            // Asking the host for its engine may throw; that is taken as no engine, so that
            // WriteReport can still finish.
            try
            {
                return m_host.engine != null && EngineRuntime.HasCurrent;
            }
            catch (InvalidOperationException)
            {
                return false;
            }
        }
    }
}
