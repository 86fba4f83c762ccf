using Korvane.Game.frame.text;
using Korvane.Game.frame.util;

namespace Korvane.Game.startup;

/// <summary>The input checks of the start-up account screens; their messages come from the language table.</summary>
public static class AccountChecks
{
    /// <summary>The first failing check of an e-mail, or null.</summary>
    public static string? Email(string email) =>
        email.Length == 0 ? Text("email_blank_txt")
        : !Utility.IsValidEmail(email) ? Text("email_format_txt")
        : null;

    /// <summary>The first failing check of a password, or null.</summary>
    public static string? Password(string password) =>
        password.Length == 0 ? Text("password_blank_txt")
        : password.Length <= 5 ? Text("password_short_txt")
        : null;

    /// <summary>A message of the start-up screens in the player's language.</summary>
    public static string Text(string textId) => LangaugesTextManager.Instance.GetTextById(textId);
}
