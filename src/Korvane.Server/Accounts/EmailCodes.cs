using System.Security.Cryptography;
using Korvane.Server.Mail;

namespace Korvane.Server.Accounts;

/// <summary>The e-mailed codes and recovery tokens: how they are made, how long they last and what their mails say.</summary>
public static class EmailCodes
{
    public const string Register = "register";
    public const string Login = "login";
    public const string Recovery = "recovery";
    /// <summary>The last code that signed an address in (or registered it): kept as that account's login code, so a
    /// device that remembers it can sign in again without a new mail. Only its hash is stored; a newer code replaces it.</summary>
    public const string Device = "device";
    public static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(30);

    public const string EmailExists = "EMAIL_EXISTS";
    public const string EmailDoesNotExist = "EMAIL_DOES_NOT_EXISTS";
    public const string InvalidCode = "INVALID_CODE";

    public const int MaxEmailLength = 254;

    /// <summary>A six-digit code from the system's secure random source.</summary>
    public static string NewCode() => RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A recovery token: twelve letters and digits from the system's secure random source.</summary>
    public static string NewToken() => RandomNumberGenerator.GetString("ABCDEFGHJKLMNPQRSTUVWXYZ23456789", 12);

    /// <summary>The key a recovery token is kept under: a hash of it, so the store never holds a usable token.</summary>
    public static string TokenKey(string token) =>
        "token:" + Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token.Trim().ToUpperInvariant())));

    /// <summary>The form in which addresses are stored and looked up, so "A@x" and "a@x " are one address.</summary>
    public static string Normalise(string email) => email.Trim().ToLowerInvariant();

    /// <summary>A plausible address: one "@" with text on both sides, a dot after it, no blanks, not over-long.</summary>
    public static bool IsPlausible(string email) =>
        email.Length is > 0 and <= MaxEmailLength && !email.Any(char.IsWhiteSpace) && email.IndexOf('@') is var at && at > 0
        && at == email.LastIndexOf('@') && email.IndexOf('.', at) > at + 1 && !email.EndsWith('.');

    public static MailMessage CodeMail(string email, string purpose, string code) => new(email,
        purpose == Register ? "Your registration code" : "Your sign-in code",
        $"Your code is {code}. It works once, within {Lifetime.TotalMinutes:0} minutes.", code);

    public static MailMessage RecoveryMail(string email, string token) => new(email, "Password recovery",
        $"Your password recovery token is {token}. Enter it with your new password within {Lifetime.TotalMinutes:0} minutes.", token);

    public static MailMessage VerificationMail(string email) => new(email, "Welcome",
        "Your e-mail and password are saved. Sign in with them on any device.", null);
}
