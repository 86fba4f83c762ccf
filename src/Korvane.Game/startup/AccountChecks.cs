using Korvane.Game.frame.util;

namespace Korvane.Game.startup;

/// <summary>The input checks of the start-up account screens, with their fixed English texts.</summary>
public static class AccountChecks
{
    /// <summary>The first failing check of an e-mail, or null.</summary>
    public static string? Email(string email) =>
        email.Length == 0 ? "Email can't be blank."
        : !Utility.IsValidEmail(email) ? "Email address's format is not correct."
        : null;

    /// <summary>The first failing check of a password, or null.</summary>
    public static string? Password(string password) =>
        password.Length == 0 ? "Password can't be blank."
        : password.Length <= 5 ? "Password should be atleast 6 characters"
        : null;
}
