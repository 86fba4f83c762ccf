/*
 * Checks what WireJson keeps when requests and replies are turned into text and back. EveryKind
 * feeds sample requests to a round trip that compares types, envelope fields and the JSON itself,
 * while the attribute tests read single values through the TryGet methods and IsWellFormed. The
 * last test is the reverse case: the mark of a transport failure has to be lost on the way.
 */
using System.Text.Json.Nodes;
using Korvane.Wire;
using Korvane.Wire.Requests;

namespace Korvane.Wire.Tests;

public sealed class EnvelopeTests
{
    /// <summary>
    /// A request kind left out of this list goes untested without any failure, so a new kind needs
    /// a sample here. Give its fields values other than their defaults, or a lost field will not
    /// show.
    /// </summary>
    public static TheoryData<BackendRequest> EveryKind => new()
    {
        new DeviceSignInRequest { DeviceId = "d", DisplayName = "Guest101010" },
        new UserNameSignInRequest { UserName = "a@b.c", Password = "p", ScriptData = new JsonObject { ["action"] = "resetPassword" } },
        new SocialConnectRequest { AccessToken = "t", DoNotCreateNewPlayer = true, SwitchIfPossible = true },
        new ResumeSessionRequest { Token = "t" },
        new AccountDetailsRequest(),
        new ChangeDisplayNameRequest { DisplayName = "n" },
        new CustomEventRequest
        {
            ShortCode = "UpdateCash",
            Attributes = new()
            {
                ["a"] = EventAttribute.Text("x"), ["b"] = EventAttribute.Int32(-3), ["c"] = EventAttribute.Int64(long.MaxValue),
                ["d"] = EventAttribute.Json("""{"k": [1, 2]}"""), ["e"] = EventAttribute.TextList(["p", "q"]),
            },
        },
        new DownloadableItemRequest { ShortCode = "ANDROID_DATA_v0_1" },
        new PropertyRequest { ShortCode = "p" },
        new TeamChatHistoryRequest { TeamId = "t" },
        new TeamChatSendRequest { TeamId = "t", Message = "m" },
        new ReceiptValidationRequest { Signature = "s", SignedData = "d" },
        new PushRegistrationRequest { DeviceOs = "FCM", PushId = "i" },
    };

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void Every_request_kind_survives_the_wire_unchanged(BackendRequest request)
    {
        // Durable and Sequence are set away from false and 0, so dropping either of them fails the
        // test.
        var envelope = new RequestEnvelope { Id = "id1", Durable = true, Sequence = 7, Request = request };
        string json = WireJson.Serialize(envelope);
        var back = WireJson.DeserializeRequestEnvelope(json);

        Assert.Equal(request.GetType(), back.Request.GetType());
        Assert.Equal(("id1", true, 7L), (back.Id, back.Durable, back.Sequence));
        // Comparing the text covers nested fields without any equality on the request types. A
        // field left out by both serializations would not show here.
        Assert.Equal(json, WireJson.Serialize(back));
    }

    [Fact]
    public void Typed_attributes_keep_their_values_across_the_wire()
    {
        var request = new CustomEventRequest
        {
            ShortCode = "X",
            Attributes = new()
            {
                ["a"] = EventAttribute.Text("x"), ["b"] = EventAttribute.Int32(-3), ["c"] = EventAttribute.Int64(long.MaxValue),
                ["d"] = EventAttribute.Json("""{"k": [1, 2]}"""), ["e"] = EventAttribute.TextList(["p", "q"]),
            },
        };
        var back = (CustomEventRequest)WireJson.DeserializeRequest(WireJson.Serialize(request));

        Assert.True(back.Attributes["a"].TryGetText(out var text) && text == "x");
        Assert.True(back.Attributes["b"].TryGetInt32(out var i32) && i32 == -3);
        // long.MaxValue has no exact double, so this fails if the number passes through floating
        // point on its way.
        Assert.True(back.Attributes["c"].TryGetInt64(out var i64) && i64 == long.MaxValue);
        Assert.Equal(2, back.Attributes["d"].Value!["k"]!.AsArray().Count);
        Assert.True(back.Attributes["e"].TryGetTextList(out var list) && list.SequenceEqual(["p", "q"]));
        Assert.All(back.Attributes.Values, a => Assert.True(a.IsWellFormed()));
    }

    /// <summary>
    /// All of these still deserialize; only IsWellFormed tells them apart. 4294967296 is 2^32, too
    /// large for an int32, and 9223372036854775808 is one more than long.MaxValue. A json attribute
    /// holding a bare array is refused, while the object in the test above passes.
    /// </summary>
    [Theory]
    [InlineData("""{"type":"int32","value":4294967296}""")]
    [InlineData("""{"type":"int32","value":1.5}""")]
    [InlineData("""{"type":"int64","value":"12"}""")]
    [InlineData("""{"type":"int64","value":9223372036854775808}""")]
    [InlineData("""{"type":"text","value":12}""")]
    [InlineData("""{"type":"json","value":[1]}""")]
    [InlineData("""{"type":"textList","value":["a",1]}""")]
    [InlineData("""{"type":"text"}""")]
    public void A_value_that_does_not_match_its_type_is_not_well_formed(string attributeJson)
    {
        // The literal stops inside the attributes object; the two braces at the end close it and
        // the request.
        string json = """{"kind":"customEvent","shortCode":"X","attributes":{"v":""" + attributeJson + "}}";
        var request = (CustomEventRequest)WireJson.DeserializeRequest(json);
        Assert.False(request.Attributes["v"].IsWellFormed());
    }

    [Fact]
    public void A_transport_failure_never_crosses_the_wire()
    {
        // The failure has an ordinary Timeout code besides its mark. Only the mark must vanish, so
        // a reply read from the wire cannot pass for a failure noticed locally.
        var failure = ReplyEnvelope.TransportFailure("r");
        Assert.Equal(WireErrors.Timeout, failure.ErrorCode);
        Assert.False(WireJson.DeserializeReply(WireJson.Serialize(failure)).IsTransportFailure);
    }
}
