using Korvane.Engine.UI;
using Korvane.Game.frame.text;
using Korvane.Game.frame.util;

namespace Korvane.Game.accounts;

/// <summary>The status lines of the account popups: local check failures in the negative colour, server texts as
/// they came (in the line's own colour).</summary>
internal static class AccountTexts
{
    public static void Negative(Text? status, string textId)
    {
        if (status == null)
            return;
        TextPic.Write(status, LangaugesTextManager.Instance.GetTextById(textId));
        status.color = Utility.NEGATIVE_COLOR;
    }


    /// <summary>The e-mail checks shared by both e-mail popups; false (with the status set) when the address is refused.</summary>
    public static bool CheckEmail(Text? status, string email)
    {
        if (email.Length == 0)
        {
            Negative(status, "email_cant_blank_txt");
            return false;
        }
        if (!Utility.IsValidEmail(email))
        {
            Negative(status, "email_format_incorrect_txt");
            return false;
        }
        return true;
    }

    /// <summary>The code checks shared by both e-mail popups; false (with the status set) when the code is refused.</summary>
    public static bool CheckCode(Text? status, string code)
    {
        if (code.Length == 0)
        {
            Negative(status, "code_cant_blank_txt");
            return false;
        }
        if (code.Length <= LoginPopup.MinCodeLength)
        {
            Negative(status, "code_min_length_txt");
            return false;
        }
        return true;
    }
}
