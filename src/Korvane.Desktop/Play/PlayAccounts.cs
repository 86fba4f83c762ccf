using System.Text;
using Korvane.Server;

namespace Korvane.Desktop.Play;

/// <summary>The players a play sets up on the embedded server.</summary>
public static class PlayAccounts
{
    /// <summary>A player of that name whose sign-ins go through codes mailed to the address.</summary>
    public static void Add(BackendServer server, string email, string name) => server.Inspect(s =>
    {
        if (s.FindPlayerByEmail(email) != null)
            throw new InvalidOperationException($"{email} already has a player");
        s.SetEmail(s.CreateAccount(null, name), email);
        return 0;
    });

    /// <summary>The player signed in by codes mailed to the address, on a device of his own where he is signed in
    /// already, writes a personal message to another player: the device resumes its session and sends the message as
    /// the game does, over a connection of its own, so the server checks it and pushes it to the receiver as any other.</summary>
    /// <exception cref="InvalidOperationException">No player has that address, or the server refused the session or
    /// the message.</exception>
    public static void WriteFromAnotherDevice(BackendServer server, string email, string toPlayerId, string text)
    {
        string from = PlayerByEmail(server, email);
        var (token, _) = server.Inspect(s => s.CreateSession(from));
        var device = server.Connect(_ => { });
        try
        {
            Expect(device, new Korvane.Wire.Requests.ResumeSessionRequest { Token = token }, "the session of " + email);
            Expect(device, new Korvane.Wire.Requests.CustomEventRequest
            {
                ShortCode = Korvane.Wire.ShortCodes.SendMessage,
                Attributes = new()
                {
                    ["sendToPlayerId"] = Korvane.Wire.EventAttribute.Text(toPlayerId),
                    ["msg"] = Korvane.Wire.EventAttribute.Text(text),
                },
            }, "the message of " + email);
        }
        finally
        {
            device.Close();
        }
    }

    private static void Expect(ServerConnection device, Korvane.Wire.Requests.BackendRequest request, string what)
    {
        var reply = Korvane.Wire.WireJson.DeserializeReply(device.Handle(Korvane.Wire.WireJson.Serialize(new Korvane.Wire.RequestEnvelope
        {
            Id = "device-" + Guid.NewGuid().ToString("N"),
            Durable = request is Korvane.Wire.Requests.CustomEventRequest,
            Request = request,
        })));
        if (reply.HasErrors)
            throw new InvalidOperationException($"the server refused {what}: {reply.Error?.ToJsonString()}");
    }

    /// <summary>Puts a player into the alliance of that name, as the alliance screens will once they exist: the
    /// player record names the alliance (id, code and name) and the player is its member. The id and the code come
    /// from the name, so two calls with one name put both players into one alliance; a player put into another
    /// alliance leaves the one before. The game reads its player's alliance at sign-in.</summary>
    /// <exception cref="InvalidOperationException">No such player, or a name without a letter or digit.</exception>
    public static void JoinAlliance(BackendServer server, string playerId, string name)
    {
        var (id, code) = AllianceOf(name);
        server.Inspect(s =>
        {
            if (s.GetAccount(playerId) == null)
                throw new InvalidOperationException($"there is no player {playerId}");
            var profile = s.GetProfile(playerId);
            // A player is in one alliance: the one named before is left.
            if (profile["allianceId"] is System.Text.Json.Nodes.JsonValue before && before.TryGetValue(out string? old) && old != id)
                s.RemoveTeamMember(old, playerId);
            profile["allianceId"] = id;
            profile["allianceCode"] = code;
            profile["allianceName"] = name;
            s.SetProfile(playerId, profile);
            s.AddTeamMember(id, playerId);
            return 0;
        });
    }

    /// <summary>The referral code of the player signed in by codes mailed to that address, as his share shows it.</summary>
    public static string ReferralCode(BackendServer server, string email)
    {
        string player = PlayerByEmail(server, email);
        return server.Inspect(s => Korvane.Server.Scripts.Social.Referrals.CodeOf(s, player));
    }

    /// <summary>The player signed in by codes mailed to that address.</summary>
    /// <exception cref="InvalidOperationException">No player has that address.</exception>
    public static string PlayerByEmail(BackendServer server, string email) =>
        server.Inspect(s => s.FindPlayerByEmail(email)) ?? throw new InvalidOperationException($"no player signs in with {email}");

    /// <summary>An alliance's id and short code from its name: the id its letters and digits, lower case, joined by
    /// '-'; the code the initials of its words (the first three letters of a one-word name), upper case.</summary>
    public static (string Id, string Code) AllianceOf(string name)
    {
        var words = name.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(w => new string(w.Where(char.IsAsciiLetterOrDigit).ToArray()))
            .Where(w => w.Length > 0)
            .ToList();
        if (words.Count == 0)
            throw new InvalidOperationException($"an alliance's name needs a letter or a digit, not '{name}'");
        var code = new StringBuilder();
        if (words.Count == 1)
            code.Append(words[0].AsSpan(0, Math.Min(3, words[0].Length)));
        else
            foreach (var w in words.Take(4))
                code.Append(w[0]);
        return ("alliance-" + string.Join('-', words).ToLowerInvariant(), code.ToString().ToUpperInvariant());
    }

    /// <summary>Gold a play gives stands for a bought pack: the server records it as a paid order of the player, so the
    /// game's own gold update is taken as a purchase would be.</summary>
    public static void RecordPaidGold(BackendServer server, string playerId, long gold) =>
        server.AddValidatedOrder(playerId, "play-" + Guid.NewGuid().ToString("N"), gold);

    /// <summary>Cash a play gives is credited by the server itself, which keeps the balance; the game shows it.</summary>
    public static void GrantCash(BackendServer server, string playerId, long cash) =>
        server.Inspect(s => s.TryAddCash(playerId, cash));

    /// <summary>Trophies a play gives are the server's, which keeps them (and the searches and boards that read them).</summary>
    public static void GrantTrophies(BackendServer server, string playerId, int count) => server.Inspect(s =>
    {
        var profile = s.GetProfile(playerId);
        profile["trophies"] = Math.Max(0, ((int?)profile["trophies"] ?? 0) + count);
        s.SetProfile(playerId, profile);
        return 0;
    });
    /// <summary>XP, supply or skill points a play gives are the server's first (it keeps them), by its own rules.</summary>
    public static void GrantBalance(BackendServer server, string playerId, string gift, long amount) =>
        Korvane.Server.Economy.Balances.Grant(server, playerId, gift switch
        {
            "xp" => Korvane.Server.Economy.Resource.XP,
            "supply" => Korvane.Server.Economy.Resource.Supply,
            "skillpoints" => Korvane.Server.Economy.Resource.SkillPoints,
            _ => throw new ArgumentException($"no balance '{gift}'", nameof(gift)),
        }, amount);

    /// <summary>Units a play gives are the server's first, so the game's report of them buys nothing.</summary>
    public static void GrantUnits(BackendServer server, string playerId, string unitId, int count) => server.Inspect(s =>
    {
        var profile = s.GetProfile(playerId);
        if (profile["units"] is not System.Text.Json.Nodes.JsonArray rows)
            profile["units"] = rows = [];
        var row = rows.OfType<System.Text.Json.Nodes.JsonObject>().FirstOrDefault(r => (string?)r["unitId"] == unitId);
        if (row == null)
            rows.Add(row = new System.Text.Json.Nodes.JsonObject { ["unitId"] = unitId, ["ownedQty"] = 0, ["level"] = 1 });
        row["ownedQty"] = ((int?)row["ownedQty"] ?? 0) + count;
        s.SetProfile(playerId, profile);
        return 0;
    });

    /// <summary>Owned captains at rank 1 in the player's profile document on the server.</summary>
    public static void GrantCaptains(BackendServer server, string playerId, IReadOnlyList<string> ids) => server.Inspect(s =>
    {
        var profile = s.GetProfile(playerId);
        if (profile["captains"] is not System.Text.Json.Nodes.JsonArray rows)
            profile["captains"] = rows = [];
        foreach (var id in ids)
            rows.Add(new System.Text.Json.Nodes.JsonObject { ["captainId"] = id, ["isOwn"] = true, ["rank"] = 1 });
        s.SetProfile(playerId, profile);
        return 0;
    });
}
