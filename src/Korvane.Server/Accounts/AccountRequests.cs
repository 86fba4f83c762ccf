using System.Text.Json.Nodes;
using Korvane.Rules.Profile;
using Korvane.Wire;
using Korvane.Wire.Requests;

namespace Korvane.Server.Accounts;

/// <summary>The backend's own account request kinds: the sign-ins, account details, display name, push registration.</summary>
internal sealed class AccountRequests
{
    public const int MaxNameLength = 64;
    public const string Unrecognised = "UNRECOGNISED";
    public const string AccountSwitch = "ACCOUNT_SWITCH";
    public const string BundleShortCode = "ANDROID_DATA_v0_1";
    public const string BundleChecksumKey = "androidAssetBundleChecksum_v0_1";

    private readonly BackendServer m_server;
    private readonly ISocialTokenVerifier m_social;

    public AccountRequests(BackendServer server, ISocialTokenVerifier social)
    {
        m_server = server;
        m_social = social;
    }

    public ReplyEnvelope DeviceSignIn(RequestContext ctx, DeviceSignInRequest r)
    {
        if (!Checks.IsText(r.DeviceId, 128) || !Checks.IsText(r.DisplayName, MaxNameLength))
            return ctx.Fail(WireErrors.MalformedRequest, "deviceId and displayName are required");
        string? playerId = ctx.Store.FindPlayerByDevice(r.DeviceId);
        bool created = playerId == null;
        playerId ??= ctx.Store.CreateAccount(r.DeviceId, r.DisplayName);
        return SignIn(ctx, playerId, created);
    }

    public ReplyEnvelope UserNameSignIn(RequestContext ctx, UserNameSignInRequest r)
    {
        if (r.UserName == null || r.Password == null || r.UserName.Length > EmailCodes.MaxEmailLength || r.Password.Length > 256)
            return ctx.Fail(WireErrors.MalformedRequest);
        // Recovery and reset ride on an empty user name with an action in the script data; they sign nobody in.
        if (r.UserName.Length == 0)
            return PasswordAction(ctx, r.ScriptData);
        string email = EmailCodes.Normalise(r.UserName);
        if (ctx.Store.FindPlayerByEmail(email) == null)
            return ctx.Fail(new JsonObject { ["DETAILS"] = EmailCodes.EmailDoesNotExist });
        // The password, or a sign-in code mailed to the address (which works once).
        string? playerId = ctx.Store.CheckPassword(email, r.Password);
        string code = r.Password.Trim();
        if (playerId == null)
        {
            // A mailed login code works once; the last code that signed in stays the account's login code.
            if (ctx.Store.TakeEmailCode(email, EmailCodes.Login, code, ctx.UtcNow) is (true, { } byMail))
                playerId = byMail;
            else if (ctx.Store.TakeEmailCode(email, EmailCodes.Device, code, ctx.UtcNow) is (true, { } byDevice))
                playerId = byDevice;
            if (playerId != null)
                ctx.Store.SetEmailCode(email, EmailCodes.Device, playerId, code, DateTime.MaxValue);
        }
        if (playerId == null)
            return ctx.Fail(new JsonObject { ["DETAILS"] = Unrecognised });
        return SignIn(ctx, playerId, created: false);
    }

    // "passwordRecoveryRequest" mails a recovery token for a registered address; "resetPassword" sets a new password
    // for the address the token was mailed to. Both answer a plain success (no sign-in) or {"ERROR": code}.
    private ReplyEnvelope PasswordAction(RequestContext ctx, JsonObject? data)
    {
        string action = Text(data, "action");
        if (action == "passwordRecoveryRequest")
        {
            string email = EmailCodes.Normalise(Text(data, "email"));
            string? owner = EmailCodes.IsPlausible(email) ? ctx.Store.FindPlayerByEmail(email) : null;
            if (owner == null)
                return ctx.Fail(new JsonObject { ["ERROR"] = EmailCodes.EmailDoesNotExist });
            string token = EmailCodes.NewToken();
            ctx.Store.SetEmailCode(EmailCodes.TokenKey(token), EmailCodes.Recovery, owner, token, ctx.UtcNow + EmailCodes.Lifetime);
            var mail = EmailCodes.RecoveryMail(email, token);
            ctx.AfterCommit.Add(() => m_server.Mail.Send(mail, ctx.UtcNow));
            return ReplyEnvelope.Success(ctx.RequestId);
        }
        if (action == "resetPassword")
        {
            string token = Text(data, "token").Trim().ToUpperInvariant();
            string password = Text(data, "password");
            if (password.Length is < Scripts.Accounts.SaveEmailPassword.MinPasswordLength or > Scripts.Accounts.SaveEmailPassword.MaxPasswordLength)
                return ctx.Fail(new JsonObject { ["ERROR"] = "INVALID_PASSWORD" });
            // The token is all the player names the request by, so a hash of it is the key (never the token itself).
            if (token.Length == 0 || ctx.Store.TakeEmailCode(EmailCodes.TokenKey(token), EmailCodes.Recovery, token, ctx.UtcNow) is not (true, { } owner))
                return ctx.Fail(new JsonObject { ["ERROR"] = EmailCodes.InvalidCode });
            string email = ctx.Store.GetAccount(owner)?.Email ?? "";
            ctx.Store.SetEmailPassword(owner, email, password);
            return ReplyEnvelope.Success(ctx.RequestId);
        }
        return ctx.Fail(new JsonObject { ["DETAILS"] = Unrecognised });
    }

    private static string Text(JsonObject? data, string key) =>
        data?[key] is JsonValue v && v.TryGetValue(out string? text) && text.Length <= 256 ? text : "";

    public ReplyEnvelope SocialConnect(RequestContext ctx, SocialConnectRequest r)
    {
        if (!Checks.IsText(r.AccessToken, 4096))
            return ctx.Fail(WireErrors.MalformedRequest);
        var identity = m_social.Verify(r.AccessToken);
        if (identity == null)
            return ctx.Fail(new JsonObject { ["ERROR"] = Unrecognised });
        string? owner = ctx.Store.FindPlayerBySocialId(identity.SocialId);
        string? current = ctx.Connection.PlayerId;
        string playerId;
        bool created = false;
        if (owner != null)
        {
            if (current != null && owner != current)
            {
                if (r.ErrorOnSwitch)
                    return ctx.Fail(new JsonObject { ["errorOnSwitch"] = AccountSwitch });
                if (!r.SwitchIfPossible)
                    return ctx.Fail(new JsonObject { ["ERROR"] = AccountSwitch });
            }
            playerId = owner;
        }
        else if (current != null && !r.DoNotLinkToCurrentPlayer)
        {
            ctx.Store.SetSocialId(current, identity.SocialId);
            playerId = current;
        }
        else if (!r.DoNotCreateNewPlayer)
        {
            playerId = ctx.Store.CreateAccount(null, Checks.Clip(identity.Name, MaxNameLength));
            ctx.Store.SetSocialId(playerId, identity.SocialId);
            created = true;
        }
        else
        {
            return ctx.Fail(new JsonObject { ["ERROR"] = WireErrors.NotFound });
        }
        if (r.SyncDisplayName && identity.Name.Length > 0)
            ctx.Store.SetDisplayName(playerId, Checks.Clip(identity.Name, MaxNameLength));
        return SignIn(ctx, playerId, created);
    }

    public ReplyEnvelope Resume(RequestContext ctx, ResumeSessionRequest r)
    {
        var session = Checks.IsText(r.Token, 256) ? ctx.Store.FindSession(r.Token, m_server.SessionLifetime) : null;
        if (session is not { } s)
            return ctx.Fail(WireErrors.NotAuthorized);
        var account = ctx.Store.GetAccount(s.PlayerId)!;
        ctx.AfterCommit.Add(() =>
        {
            ctx.Connection.PlayerId = s.PlayerId;
            ctx.Connection.SessionId = s.SessionId;
        });
        return new ReplyEnvelope { RequestId = ctx.RequestId, UserId = s.PlayerId, DisplayName = account.DisplayName };
    }

    public ReplyEnvelope Details(RequestContext ctx)
    {
        var account = ctx.Store.GetAccount(ctx.PlayerId)!;
        // The saved values with what the server sets itself: its time, the lowest build allowed, its version, the
        // served bundle's checksum (so the client verifies its download) and the maintenance flag.
        var data = ctx.Store.GetScriptData(ctx.PlayerId);
        data["utcTime"] = ctx.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture);
        data["clientBuildVersion"] = m_server.ClientBuildVersion;
        data["serverVersion"] = m_server.ServerVersion;
        if (m_server.DownloadChecksum(BundleShortCode) is { } checksum)
            data[BundleChecksumKey] = (long)checksum;
        data["maintenanceStatus"] = m_server.MaintenanceStatus;
        data["SharedData"] = Scripts.Store.DealOrders.SharedData(ctx.Store, m_server.ContentFolder);
        // What was written to the player while he was away reaches the start-up that asks for these details.
        var away = Scripts.Social.AwayMessages.Of(ctx.Store, ctx.PlayerId);
        var connection = ctx.Connection;
        ctx.AfterCommit.Add(() => away.ForEach(connection.Deliver));
        return new ReplyEnvelope
        {
            RequestId = ctx.RequestId,
            UserId = account.PlayerId,
            DisplayName = account.DisplayName,
            Cash = account.Cash,
            Gold = account.Gold,
            ScriptData = data,
        };
    }

    public ReplyEnvelope ChangeDisplayName(RequestContext ctx, ChangeDisplayNameRequest r)
    {
        if (!PlayerNameRule.IsAllowed(r.DisplayName))
            return ctx.Fail(PlayerNameRule.InvalidName, PlayerNameRule.Description);
        ctx.Store.SetDisplayName(ctx.PlayerId, r.DisplayName);
        return ReplyEnvelope.Success(ctx.RequestId);
    }

    public ReplyEnvelope PushRegistration(RequestContext ctx, PushRegistrationRequest r)
    {
        if (!Checks.IsText(r.DeviceOs, 32) || !Checks.IsText(r.PushId, 4096))
            return ctx.Fail(new JsonObject { ["ERROR"] = WireErrors.MalformedRequest });
        ctx.Store.SetPushRegistration(ctx.PlayerId, r.DeviceOs, r.PushId);
        return ReplyEnvelope.Success(ctx.RequestId);
    }

    // A sign-in starts a new session: its id goes into the saved values (the client compares it with the one a
    // "terminate" push carries) and every other connection of the player is told that it was replaced.
    private ReplyEnvelope SignIn(RequestContext ctx, string playerId, bool created)
    {
        if (created)
            m_server.NewAccount.Apply(ctx.Store, playerId);
        var (token, sessionId) = ctx.Store.CreateSession(playerId);
        var data = ctx.Store.GetScriptData(playerId);
        data["sessionId"] = sessionId;
        ctx.Store.SetScriptData(playerId, data);
        var account = ctx.Store.GetAccount(playerId)!;
        ctx.AfterCommit.Add(() =>
        {
            ctx.Connection.PlayerId = playerId;
            ctx.Connection.SessionId = sessionId;
            m_server.PushToOthers(ctx.Connection, playerId, new JsonObject { ["type"] = "terminate", ["sessionId"] = sessionId });
        });
        return new ReplyEnvelope
        {
            RequestId = ctx.RequestId,
            UserId = playerId,
            DisplayName = account.DisplayName,
            NewPlayer = created,
            AuthToken = token,
        };
    }
}
