using System.Text.Json.Nodes;
using Korvane.Engine.Core;
using Korvane.Game.backend.storage;
using Korvane.Game.Platform;
using Korvane.Game.player;
using Korvane.Wire;

namespace Korvane.Game.accounts;

/// <summary>
/// The one gateway of every account request. Each operation but the push registration answers through one result
/// callback with a text: "" is success, any other text is the error to show, null a failure with nothing to show.
/// An error reply is always reported as a failure, also where it carries none of the keys an operation reads.
/// </summary>
public static class AuthenticationSystem
{
    private static string m_userID = "";
    private static bool m_accountDetailLoadInProcess;
    // Bumped when a request in flight is given up, so a late reply to it neither calls back nor clears a newer flag.
    private static int m_accountDetailGeneration;

    static AuthenticationSystem() => StaticState.RegisterReset(() =>
    {
        m_userID = "";
        m_accountDetailLoadInProcess = false;
        m_accountDetailGeneration = 0;
    });

    /// <summary>The id of the signed-in player: set by each successful sign-in and account-details load.</summary>
    public static string UserID
    {
        get => m_userID;
        set => m_userID = value ?? "";
    }

    /// <summary>An account-details request is on its way; another one is dropped meanwhile.</summary>
    public static bool AccountDetailLoadInProcess => m_accountDetailLoadInProcess;

    private static IBackendClient? Backend => GamePlatform.Backend;

    /// <summary>"Guest" and three numbers from 10 to 98.</summary>
    public static string NewGuestName() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "Guest{0}{1}{2}",
            Random.Shared.Next(10, 99), Random.Shared.Next(10, 99), Random.Shared.Next(10, 99));

    public static void DeviceAuthetication(Action<string?> callback)
    {
        if (Backend is not { } backend)
            return;
        backend.DeviceAuthentication(NewGuestName(), reply =>
        {
            if (reply.HasErrors || reply.UserId == null)
            {
                callback(ErrorJson(reply));
                return;
            }
            UserID = reply.UserId;
            callback("");
        });
    }

    public static void SendCodeForRegister(string email, Action<string?> callback) =>
        CodeEvent(ShortCodes.SendCodeForRegister, new() { ["email"] = EventAttribute.Text(email) }, callback);

    public static void SendCodeForLogin(string email, Action<string?> callback) =>
        CodeEvent(ShortCodes.SendCodeForLogin, new() { ["email"] = EventAttribute.Text(email) }, callback);

    public static void RegisterWithEmail(string email, string code, Action<string?> callback) =>
        CodeEvent(ShortCodes.RegisterWithEmail, new() { ["email"] = EventAttribute.Text(email), ["code"] = EventAttribute.Text(code) }, callback);

    /// <summary>User-name sign-in with the e-mail as the user name (an e-mailed code serves as the password).</summary>
    public static void UserLogin(string email, string password, Action<string?> callback)
    {
        if (Backend is not { } backend)
            return;
        backend.UserNameAuthentication(email, password, null, reply =>
        {
            if (reply.HasErrors || reply.UserId == null)
            {
                callback(Read(reply.Error, "ERROR") ?? Read(reply.Error, "DETAILS") ?? ErrorJson(reply));
                return;
            }
            UserID = reply.UserId;
            callback("");
        });
    }

    /// <summary>Attaches the social account to the signed-in player; never creates one, fails rather than switch.</summary>
    public static void LinkWithFB(string accessToken, Action<string?> callback)
    {
        if (Backend is not { } backend)
            return;
        backend.SocialAuthentication(accessToken, new SocialConnectOptions(false, true, true, false, false), reply =>
        {
            if (!reply.HasErrors && reply.UserId != null)
            {
                UserID = reply.UserId;
                callback("");
                return;
            }
            // Only a refused switch is the caller's to show; other refusals are logged, never passed off as success.
            if (Read(reply.Error, "errorOnSwitch") is { } switchError)
                callback(switchError);
            else
                Log("LinkWithFB failed: " + ErrorJson(reply));
        });
    }

    /// <summary>Signs in as the player that owns the social account, switching to it; never links or creates.</summary>
    public static void LoginFB(string accessToken, Action<string?> callback)
    {
        if (Backend is not { } backend)
            return;
        backend.SocialAuthentication(accessToken, new SocialConnectOptions(true, true, false, true, false), reply =>
        {
            if (!reply.HasErrors && reply.UserId != null)
            {
                UserID = reply.UserId;
                callback("");
                return;
            }
            Log("LoginFB failed: " + ErrorJson(reply));
            if (Read(reply.Error, "ERROR") is { } error)
                callback(error);
        });
    }

    /// <summary>Loads the signed-in player's account details into the saved values, the maintenance flag and the
    /// local player. One at a time: a call while one is on its way is dropped and never calls back.</summary>
    public static void UserDetails(Action<string?> callback)
    {
        if (m_accountDetailLoadInProcess || Backend is not { } backend)
            return;
        m_accountDetailLoadInProcess = true;
        int generation = ++m_accountDetailGeneration;
        backend.AccountDetails(reply =>
        {
            if (generation != m_accountDetailGeneration)
                return;
            try
            {
                if (reply.HasErrors || reply.UserId == null)
                {
                    string error = ErrorJson(reply);
                    Log("UserDetails failed: " + error);
                    callback(error);
                    return;
                }
                UserID = reply.UserId;
                ServerPlayerPref.LoadLocal(reply.ScriptData ?? new JsonObject());
                Korvane.Game.backend.connection.GSManager.Instance?.ReadMaintenanceStatus(reply.ScriptData);
                MyProfile.Instance.LoadPlayerData(reply.UserId, reply.DisplayName, reply.Cash, reply.Gold);
                callback("");
            }
            finally
            {
                if (generation == m_accountDetailGeneration)
                    m_accountDetailLoadInProcess = false;
            }
        });
    }

    /// <summary>Gives up the account-details request in flight (reset, disconnect, the start-up's watchdog): its late
    /// reply is ignored and a new request may go out.</summary>
    public static void CancelAccountDetails()
    {
        if (!m_accountDetailLoadInProcess)
            return;
        m_accountDetailGeneration++;
        m_accountDetailLoadInProcess = false;
    }

    /// <summary>Registers the device's push token with the backend. <paramref name="reached"/>, when given, learns
    /// whether the backend took the request up (true, also when it refused it with an error) or it never got
    /// there: the connection failed or the server had no sign-in for it.</summary>
    public static void PushRegister(string pushToken, Action<bool>? reached = null)
    {
        if (Backend == null)
        {
            reached?.Invoke(false);
            return;
        }
        Backend.PushRegistration("FCM", pushToken, reply =>
        {
            if (reply.HasErrors && Read(reply.Error, "ERROR") is { } error)
                Log("PushRegister failed: " + error);
            reached?.Invoke(!reply.IsTransportFailure && reply.ErrorCode != WireErrors.NotAuthorized);
        });
    }

    /// <summary>Gives the signed-in player an e-mail and password sign-in. The password goes only into the request;
    /// it is never logged or kept here.</summary>
    public static void SaveEmailPassword(string name, string email, string password, Action<string?> callback)
    {
        if (name.Length == 0)
            name = NewGuestName();
        CodeEvent(ShortCodes.SaveEmailPassword, new()
        {
            ["email"] = EventAttribute.Text(email),
            ["password"] = EventAttribute.Text(password),
            ["name"] = EventAttribute.Text(name),
        }, callback);
    }

    public static void ForgottonPassword(string email, Action<string?> callback) =>
        PasswordAction(new JsonObject { ["action"] = "passwordRecoveryRequest", ["email"] = email }, callback);

    public static void ResetPassword(string token, string newPassword, Action<string?> callback) =>
        PasswordAction(new JsonObject { ["action"] = "resetPassword", ["token"] = token, ["password"] = newPassword }, callback);

    private static void PasswordAction(JsonObject scriptData, Action<string?> callback)
    {
        Backend?.UserNameAuthentication("", "", scriptData, reply =>
            callback(reply.HasErrors ? Read(reply.Error, "ERROR") ?? ErrorJson(reply) : Read(reply.ScriptData, "ERROR") ?? ""));
    }

    // An error reply is a failure whatever keys it holds: "ERROR" when it has one, else the error object itself.
    private static void CodeEvent(string shortCode, Dictionary<string, EventAttribute> attributes, Action<string?> callback)
    {
        Backend?.CustomEvent(shortCode, attributes, false, reply =>
        {
            if (reply.HasErrors)
                callback(Read(reply.Error, "ERROR") ?? ErrorJson(reply));
            else
                callback(Read(reply.ScriptData, "ERROR") ?? "");
        });
    }

    private static string? Read(JsonObject? obj, string key) =>
        obj?[key] is JsonValue v && v.TryGetValue(out string? text) ? text : obj?[key]?.ToJsonString();

    private static string ErrorJson(ReplyEnvelope reply) => (reply.Error ?? new JsonObject { [WireErrors.Key] = WireErrors.ServerError }).ToJsonString();

    private static void Log(string message) => Console.Error.WriteLine("[accounts] " + message);
}
