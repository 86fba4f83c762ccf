namespace Korvane.Server.Mail;

/// <summary>One e-mail of the stand-in outbox; <see cref="Code"/> is the code or token it carries, if any.</summary>
public sealed record MailMessage(string To, string Subject, string Body, string? Code);
