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
    public static string Preview(PlayerBasicInfo from, string line) =>
        "<b>" + Korvane.Engine.Text.RichText.Escape(from.Name) + ":</b> " + Korvane.Engine.Text.RichText.Escape(Shown(line));

    /// <summary>The row body's height for a text of <paramref name="lines"/> laid-out lines.</summary>
    public static float RowHeight(int lines) => lines >= 2 ? lines * 54 + 100 : 160;

    /// <summary>A row body's height for an emoji.</summary>
    public const float EmojiRowHeight = 260;
}
