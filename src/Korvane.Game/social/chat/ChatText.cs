using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.player;
using Korvane.Rules.Social;

namespace Korvane.Game.social;

/// <summary>How a chat line shows: a computer-run commander's line (a text id) in the reader's language, any other
/// text as the player wrote it, escaped.</summary>
public static class ChatText
{
    public static string Txt(string id) => LangaugesTextManager.Instance.GetTextById(id);

    /// <summary>The line as it reads, not escaped.</summary>
    public static string Shown(string line) =>
        ChatRules.IsChatterLine(line) && Txt(line) is { Length: > 0 } said ? said : line;

    /// <summary>Writes a line into a text, escaped as other players' texts are.</summary>
    public static void Write(Text? text, string line) => text?.GetComponent<TextPic>()?.SetUntrusted(Shown(line));

    /// <summary>"&lt;b&gt;name:&lt;/b&gt; line" for the home strip, the name and line escaped.</summary>
    public static string Preview(PlayerBasicInfo from, string line) => Preview(from.Name, Shown(line));

    private static string Preview(string name, string shown) =>
        "<b>" + Korvane.Engine.Text.RichText.Escape(name) + ":</b> " + Korvane.Engine.Text.RichText.Escape(shown);

    /// <summary>Writes a preview into a text, the line cut short with "…" until it fits the box.</summary>
    public static void WritePreview(Text? text, PlayerBasicInfo from, string line)
    {
        if (text == null)
            return;
        string shown = Shown(line);
        TextPic.Assign(text, Preview(from.Name, shown));
        for (int n = shown.Length - 1; n > 0 && text.rectTransform.rect.width > 0 && text.overflows; n = Math.Min(n - 1, n * 9 / 10))
            TextPic.Assign(text, Preview(from.Name, shown[..n].TrimEnd() + "…"));
    }

    /// <summary>The row body's height for a text of <paramref name="lines"/> laid-out lines.</summary>
    public static float RowHeight(int lines) => lines >= 2 ? lines * 54 + 100 : 160;

    /// <summary>A row body's height for an emoji.</summary>
    public const float EmojiRowHeight = 260;
}
