using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.backend.storage;
using Korvane.Game.campaign;
using Korvane.Game.frame.ui;
using Korvane.Game.Tests.Backend;
using Korvane.Game.Tests.Hosting;

namespace Korvane.Game.Tests.tutorial;

/// <summary>The shipped step tables against the built game: every step's screen, popup or panel and control exist
/// where the driver looks for them, and a tap reaches the control; the numbers the game fixes hold; every narrator
/// text is there in both languages.</summary>
public class TutorialTablesTests
{
    public static TheoryData<string> Segments => new() { "segment_a", "segment_b" };

    /// <summary>The side intros the game raises (each caller's trigger id).</summary>
    private static readonly int[] s_sideIntros = [201, 211, 221, 231, 241, 251, 261, 271, 281, 291, 301, 311, 321, 331];

    /// <summary>Popups that show the step's text.</summary>
    private static readonly string[] s_narrators = ["NPCOneTextPopup", "SergeantReportingPopup"];

    private static JsonArray Rows(string segment)
    {
        string text = EngineRuntime.Current!.Resources.LoadText("data/json/ftue_" + segment)!;
        return (JsonArray)JsonNode.Parse(text)!["ftue_steps"]!;
    }

    [Theory]
    [MemberData(nameof(Segments))]
    public void The_numbers_the_game_fixes_hold_and_every_narrator_text_is_in_both_languages(string segment)
    {
        using var g = GameFixture.Enter(new ConnectedGame(), new PlayerSetUp());
        var rows = Rows(segment);
        var steps = rows.Select(r => r!["step"]!.GetValue<int>()).ToList();
        Assert.Equal(steps.Count, steps.Distinct().Count());

        // The main tutorial runs from 1 by one, ending before the skip number and the side intros.
        var main = steps.Where(s => s < FTUEManager.FirstSideIntroStep).Order().ToList();
        Assert.Equal(Enumerable.Range(1, main.Count), main);
        Assert.True(main.Count < FTUEConfigManager.SkipStep);
        // Each side intro starts at its id; the completed mission's runs to 245, where a restart at 242 or 243 resumes.
        Assert.All(s_sideIntros, id => Assert.Contains(id, steps));
        Assert.All(new[] { 242, 243, 244, 245 }, id => Assert.Contains(id, steps));
        // A settled tutorial battle saves its step plus 4: a step that starts where the game starts, the home.
        var battle = rows.Single(r => (string?)r!["active_screen"] == "battle_title")!;
        var resume = rows.Single(r => r!["step"]!.GetValue<int>() == battle["step"]!.GetValue<int>() + 4)!;
        Assert.Equal("home_title", (string?)resume["active_screen"]);

        var lang = JsonNode.Parse(EngineRuntime.Current!.Resources.LoadText("data/json/lang")!)!["languages"]!.AsArray();
        var ids = lang.ToDictionary(l => (string)l!["language"]!, l => l!["keys"]!.AsArray().Select(k => (string)k!["text_id"]!).ToHashSet());
        foreach (var row in rows)
        {
            string? textId = (string?)row!["text_id"];
            if (s_narrators.Contains((string?)row["active_panel_or_popup"]))
                Assert.False(string.IsNullOrEmpty(textId), $"step {row["step"]} shows a narrator without a text");
            if (textId == null)
                continue;
            Assert.True(ids["English"].Contains(textId), $"step {row["step"]}: \"{textId}\" has no English text");
            Assert.True(ids["Arabic"].Contains(textId), $"step {row["step"]}: \"{textId}\" has no Arabic text");
        }
    }

    [Theory]
    [MemberData(nameof(Segments))]
    public void Every_step_names_a_screen_and_a_control_of_the_built_scene_that_a_tap_reaches(string segment)
    {
        // A new player's base and riflemen, the server's quest list: the rows the steps name are built from them.
        using var g = GameFixture.Enter(new ConnectedGame(), new PlayerSetUp
        {
            Cash = 50000,
            LoadLanguage = true,
            BeforeConfig = () => ServerPlayerPref.SetString("segment", segment),
            Profile = """
                "maxSupply": 10, "maxAmmo": 20,
                "base": { "facilityPropeties": [ { "propertyId": "hq", "currentLevel": 1 }, { "propertyId": "barrack", "currentLevel": 1 },
                  { "propertyId": "hospital", "currentLevel": 1 }, { "propertyId": "intelligence_center", "currentLevel": 1 } ] },
                "units": [ { "unitId": "rifleman", "ownedQty": 5 } ]
                """,
        });
        var quests = JsonNode.Parse(File.ReadAllText(Path.Combine(GameHost.ServerContent, "quests.json")))!.AsObject();
        QuestSystem.Instance.LoadData(quests);
        var menu = GameFixture.Menu(g);
        var driver = menu.ftueMgr!;
        var tutorial = FTUEConfigManager.Instance;
        Assert.Equal(Rows(segment).Count, tutorial.StepsList.Count);

        foreach (var step in tutorial.StepsList.Values.OrderBy(s => s.Step))
        {
            string where = $"{segment} step {step.Step}";
            // The step's own parameter is what the screens and popups read while it runs.
            tutorial.CurrentStep = step.Step;
            Assert.True(driver.AllScreens.TryGetValue(step.ScreenName, out var screen), $"{where}: no screen \"{step.ScreenName}\"");
            if (menu.CurrentScreen != screen)
                menu.ShowScreen(screen!, false);
            g.Host.RunFrames(2);
            g.Drain();
            g.Host.RunFrames(2);

            GameObject container = screen!.gameObject;
            if (!string.IsNullOrEmpty(step.PanelOrPopupName))
            {
                if (driver.AllPopups.TryGetValue(step.PanelOrPopupName, out var popup))
                    container = popup.gameObject;
                else
                    container = screen.GetComponentsInChildren<BasePanel>(true).FirstOrDefault(p => p.name == step.PanelOrPopupName)?.gameObject
                        ?? throw new Xunit.Sdk.XunitException($"{where}: \"{step.PanelOrPopupName}\" is neither a popup nor a panel of {step.ScreenName}");
            }
            var control = FTUEManager.FindChild(container, step.ObjectName!);
            // A control directly on the screen may be on a bar (its tabs, the back button): any shown object of the name.
            if (control == null && string.IsNullOrEmpty(step.PanelOrPopupName))
                control = GameObject.Find(step.ObjectName!, false);
            Assert.True(control != null, $"{where}: no \"{step.ObjectName}\" in {container.name}");

            // The battle screen moves on by itself at the replay's end: its step only points at the fight.
            if (step.ScreenName == "battle_title")
            {
                Assert.NotNull(control!.GetComponent<Graphic>());
                continue;
            }
            Assert.True(control!.GetComponent<Graphic>() is { raycastTarget: true }, $"{where}: \"{step.ObjectName}\" has no graphic a tap reaches");
            bool handled = control.GetComponent<Button>() is { onClick.listenerCount: > 0 }
                || control.GetComponent<Toggle>() is { onValueChanged.listenerCount: > 0 }
                || control.GetComponent<InputField>() is { } input && input.onEndEdit.listenerCount + input.onValueChanged.listenerCount > 0;
            Assert.True(handled, $"{where}: \"{step.ObjectName}\" has no handler");
        }
    }
}
