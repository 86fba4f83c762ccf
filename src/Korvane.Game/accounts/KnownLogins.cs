using System.Globalization;
using Korvane.Engine.Scene;
using Korvane.Engine.Storage;
using Korvane.Game.Platform;
using Korvane.Game.player;

namespace Korvane.Game.accounts;

/// <summary>
/// The e-mail accounts signed in on this device by an e-mailed code: their addresses in the device preferences
/// ("KnownLoginList", in order of first sign-in, never shortened), the one signed in now ("CurrentLoginUser"), one
/// display record per address (name~level~avatar) and each account's login code in the protected credential storage.
/// </summary>
public static class KnownLogins
{
    public const string CurrentLoginUserKey = "CurrentLoginUser";
    public const string KnownLoginListKey = "KnownLoginList";

    private static DevicePreferences? Prefs => EngineRuntime.Current?.Preferences;

    /// <summary>The addresses of "KnownLoginList" in their order; empty when the list is empty or absent.</summary>
    public static string[] List()
    {
        string list = Prefs?.GetString(KnownLoginListKey) ?? "";
        return list.Length == 0 ? [] : list.Split(',');
    }

    /// <summary>The address signed in by a code or a known-login row, or "" when none.</summary>
    public static string CurrentLoginUser => Prefs?.GetString(CurrentLoginUserKey) ?? "";

    /// <summary>After a successful code sign-in: current address, known address, stored code, emptied record.</summary>
    public static void RecordSignIn(string email, string code)
    {
        if (Prefs is not { } prefs)
            return;
        prefs.SetString(CurrentLoginUserKey, email);
        string list = prefs.GetString(KnownLoginListKey);
        if (list.Length == 0)
            list = email;
        else if (!list.Split(',').Contains(email, StringComparer.Ordinal))
            list = string.Format(CultureInfo.InvariantCulture, "{0},{1}", list, email);
        prefs.SetString(KnownLoginListKey, list);
        GamePlatform.Credentials?.Store(email, code);
        prefs.SetString(email, "");
    }

    /// <summary>Writes the local player's name, level and avatar into the current address's display record.</summary>
    public static void TakeSnapshot()
    {
        if (Prefs is not { } prefs || !prefs.HasKey(CurrentLoginUserKey))
            return;
        var me = MyProfile.Instance;
        prefs.SetString(prefs.GetString(CurrentLoginUserKey), string.Join("~",
            me.PlayerName ?? "", me.PlayerLevel.ToString(CultureInfo.InvariantCulture), me.AvatarImageName ?? ""));
    }

    /// <summary>The display record of an address ("" until the first snapshot).</summary>
    public static string DisplayRecord(string email) => Prefs?.GetString(email) ?? "";

    /// <summary>The stored login code of an address, or "" when none is stored.</summary>
    public static string LoginCode(string email) => GamePlatform.Credentials?.Read(email) ?? "";

    /// <summary>Forgets the current address (a switch to a social-network account, the logout).</summary>
    public static void ClearCurrentLoginUser() => Prefs?.DeleteKey(CurrentLoginUserKey);
}
