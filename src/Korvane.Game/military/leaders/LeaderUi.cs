using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.util;

namespace Korvane.Game.military;

/// <summary>The texts and pictures the leaders' screens share: sentences from the language table, the stat, unit
/// type and command named by their own text ids (so a sentence is in one language throughout), and pictures by
/// path, left as they are when missing.</summary>
public static class LeaderUi
{
    public static string Text(string id) => LangaugesTextManager.Instance.GetTextById(id);

    public static string Format(string id, params object?[] args) => string.Format(CultureInfo.InvariantCulture, Text(id), args);

    public static string StatText(eStats stat) => Text("stat_" + stat.ToString().ToLowerInvariant() + "_txt");

    public static string UnitTypeText(eUnitType type) => Text("unit_type_" + type.ToString().ToLowerInvariant() + "_txt");

    public static string CommandText(eUnitCommandType command) => Text("command_" + command.ToString().ToLowerInvariant() + "_txt");

    public static string Number(long value) => Utility.FormatNumber(value, 2);


    public static void Show(GameObject? go, bool on) => go?.SetActive(on);

    public static void Show(Component? c, bool on) => c?.gameObject.SetActive(on);

    /// <summary>The picture at that path, shown whole; a missing picture leaves the image as it is.</summary>
    public static void Picture(Image? image, string path)
    {
        if (image == null || image.engine.Resources.ImageFile(path) == null)
            return;
        image.sprite = path;
        image.preserveAspect = true;
        // An image tints its picture by its colour.
        image.color = Korvane.Engine.Core.Color.white;
    }

    /// <summary>Wires a button below a card to one of its actions. A copied card does not copy its template's
    /// listeners, so every card wires its own when it is created.</summary>
    public static void Wire(GameObject root, string path, Action action)
    {
        if (root.Find(path)?.GetComponent<Button>() is { } button)
            button.onClick.AddListener(action);
    }

    /// <summary>Wires the card's own tap (the button on its root).</summary>
    public static void WireSelf(GameObject root, Action action) => root.GetComponent<Button>()?.onClick.AddListener(action);
}
