using Korvane.Engine.Hosting;
using Korvane.Engine.Resources;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.ui;
using Korvane.Server.Scripts;

namespace Korvane.Game.Tests.lint;

/// <summary>
/// The scene lint: the Bootstrap, Splash and Game scenes built headless (every popup and screen of the game is
/// built by one of them) against the code's set-up fields, the language table, the content's pictures and the
/// server's scripts. A failure lists every problem, one a line.
/// </summary>
public class SceneLintTests
{
    // Pictures the code asks for whose art has not landed yet; the code keeps the previous picture meanwhile. Remove a
    // line when its picture is added (the lint fails on a listed picture that exists).
    private static readonly HashSet<string> s_artToCome =
    [
    ];

    // Short codes the client facades already send whose server scripts come with their features (a request for one is
    // answered with an error meanwhile). Remove a line when its script is added (the lint fails on a listed one that has).
    private static readonly HashSet<string> s_scriptsToCome =
    [
    ];

    private static void AssertNone(List<string> problems) => Assert.True(problems.Count == 0, string.Join("\n", problems));

    [Fact]
    public void The_built_scenes_have_every_set_up_field_text_and_picture_and_build_every_popup()
    {
        var problems = new List<string>();
        var texts = SceneLint.ShippedTextIds();
        var sources = SceneLint.GameSources().ToList();
        var built = new HashSet<Type>();
        var content = new ResourceStore([GameApp.ContentFolder]);
        SceneLint.ForEachScene((scene, host, roots) =>
        {
            problems.AddRange(SceneLint.UnassignedFields(roots).Select(p => scene + ": " + p));
            problems.AddRange(SceneLint.MissingTexts(SceneLint.TextIdsIn(roots), texts).Select(p => scene + ": " + p));
            problems.AddRange(SceneLint.MissingPictures(SceneLint.PicturesIn(roots), host.Runtime.Resources).Select(p => scene + ": " + p));
            foreach (var obj in SceneLint.All(roots))
                foreach (var c in obj.components)
                    built.Add(c.GetType());
        });
        problems.AddRange(SceneLint.MissingTexts(SceneLint.TextIdsIn(sources), texts).Select(p => "source: " + p));
        problems.AddRange(SceneLint.MissingPictures(SceneLint.PicturesIn(sources).Where(p => !s_artToCome.Contains(p)), content).Select(p => "source: " + p));
        problems.AddRange(s_artToCome.Where(p => content.ImageFile(p) != null).Select(p => $"picture \"{p}\" has landed: take it off the list"));
        problems.AddRange(typeof(GameApp).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.IsSubclassOf(typeof(BasePopup)) && !built.Contains(t))
            .Select(t => $"popup {t.Name} is built by no scene"));
        AssertNone(problems);
    }

    [Fact]
    public void Every_short_code_has_exactly_one_server_script_and_a_client_that_sends_it()
    {
        var scripts = SceneLint.BuiltInScripts().ToList();
        var problems = SceneLint.ShortCodeProblems(SceneLint.WireShortCodes().Where(c => !s_scriptsToCome.Contains(c)), scripts, SceneLint.GameSources()).ToList();
        problems.AddRange(scripts.Where(s => s_scriptsToCome.Contains(s.ShortCode)).Select(s => $"server script \"{s.ShortCode}\" has landed: take it off the list"));
        problems.AddRange(s_scriptsToCome.Where(c => !SceneLint.WireShortCodes().Contains(c)).Select(c => $"\"{c}\" is listed but no short code"));
        AssertNone(problems);
        // No client code spells a short code by hand.
        Assert.DoesNotContain(SceneLint.GameSources(), s => s.Contains("new EventRequest(\"", StringComparison.Ordinal));
    }

    [Fact]
    public void No_code_but_the_bars_runs_a_bars_refresh()
    {
        // The bars refresh on the player's value changes; a hand call elsewhere hides a value that raises nothing.
        var refresh = new System.Text.RegularExpressions.Regex(
            @"\.(UpdateCashPanel|UpdateGoldPanel|UpdateLevelPanel|UpdatePower|UpdatePopulation|UpdateTrophies|UpdateSuppyPanel|UpdateAmmoPanel)\(\)");
        var callers = Directory.EnumerateFiles(RepoPaths.GameSource, "*.cs", SearchOption.AllDirectories)
            .Where(f => refresh.IsMatch(File.ReadAllText(f)))
            .Select(f => Path.GetFileName(f));
        Assert.Empty(callers);
    }

    private sealed class Probe : Component
    {
        public Text? label;
        public GameObject? panel = null;
        [OptionalSetUp] public Image? badge = null;
    }

    private sealed class FixedScript(string shortCode) : ServerScript(shortCode)
    {
        public override void Run(ScriptContext context) { }
    }

    [Fact]
    public void The_lint_fails_on_a_missing_field_text_id_picture_and_script()
    {
        using var host = new HeadlessHost(new HeadlessOptions { contentFolders = [GameApp.ContentFolder] });
        var root = new GameObject("Root");
        var probe = root.AddComponent<Probe>();
        probe.label = Ui.Text(root, "attack_btn_txt", "");
        var picture = Ui.Image(root, "Picture", Engine.Core.Color.white);
        picture.sprite = "images/no_such_picture";
        Ui.Text(root, "no_such_label_txt", "");

        // The field left unassigned, not the optional one, in a probe of this assembly.
        Assert.Equal(["Root: Probe.panel is not assigned"], SceneLint.UnassignedFields([root], typeof(Probe).Assembly));
        var texts = new Dictionary<string, HashSet<string>>
        {
            ["English"] = ["attack_btn_txt", "no_such_label_txt", "only_english_txt"],
            ["Arabic"] = ["attack_btn_txt", "only_english_txt"],
        };
        Assert.Equal(["text id \"no_such_label_txt\" is missing in Arabic"], SceneLint.MissingTexts(SceneLint.TextIdsIn([root]), texts));
        Assert.Equal(["text id \"code_path_txt\" is missing in English", "text id \"code_path_txt\" is missing in Arabic"],
            SceneLint.MissingTexts(SceneLint.TextIdsIn(["Show(\"code_path_txt\");"]), texts));
        Assert.Equal(["picture \"images/no_such_picture\" is not in the content"], SceneLint.MissingPictures(SceneLint.PicturesIn([root]), host.Runtime.Resources));
        Assert.Empty(SceneLint.MissingPictures(SceneLint.PicturesIn(["Load(\"images/no_such_folder/\" + name)"]), host.Runtime.Resources));

        string[] client = ["new EventRequest(ShortCodes.A)", "new EventRequest(ShortCodes.B)"];
        Assert.Equal(["short code \"B\" has 0 server scripts", "short code \"C\" is sent by no client code",
                "server script \"D\" has no short code constant, so no client code sends it"],
            SceneLint.ShortCodeProblems(["A", "B", "C"], [new FixedScript("A"), new FixedScript("C"), new FixedScript("D")], client));
        Assert.Equal(["short code \"A\" has 2 server scripts"],
            SceneLint.ShortCodeProblems(["A"], [new FixedScript("A"), new FixedScript("A")], ["ShortCodes.A"]));
    }
}
