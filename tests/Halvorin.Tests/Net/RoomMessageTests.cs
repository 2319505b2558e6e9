/*
 * Checks the wire format of the room protocol: requests that a client sends and events that the
 * server sends. Requests and Events hold one sample for each code, and the round-trip tests write
 * a sample, read it with RoomRequests or RoomEvents, and write it again to compare the bytes.
 * Since a reader and writer could agree on a wrong layout, ClientRequests sets some requests
 * beside the same fields written by hand. The remaining tests cover unknown codes, cut input and
 * strings over their limit, which must end in a FormatException.
 */
using Halvorin.Net;
using Halvorin.Net.Rooms;
using Halvorin.Net.Rooms.Messages;

namespace Halvorin.Tests.Net;

public class RoomMessageTests
{
    /// <summary>
    /// Holds one value of each type the tests send in a table: bool, int, float, double and string.
    /// A new table is built on each call, so samples do not share one that a test could change.
    /// </summary>
    private static PropertyTable Table() => new() { { "isTeam1", true }, { "team1Score", 12 }, { "mu", 27.5f }, { "when", 3.25 }, { "cape", "cloak-3" } };

    /// <summary>
    /// Must stay above Joined: static field initialisers run in textual order, and Joined would
    /// otherwise capture a null here.
    /// </summary>
    private static readonly RoomObjectRecord Duel = new(1001, "DuelManager", 1.5f, -2f, 1);

    private static readonly JoinedRoomEvent Joined =
        new(7, "duel-ab", true, 2, 1, [new RoomMember(1, "Ana", Table()), new RoomMember(2, "Bo", new PropertyTable())], Table(), [Duel]);

    /// <summary>
    /// Exactly one request for each RoomOpCode. EveryCodeHasItsMessage compares the codes as sorted
    /// lists, so both a missing code and a second sample of the same code fail it.
    /// </summary>
    public static TheoryData<IRoomRequest> Requests => new()
    {
        new SignInRequest("user-1", "Ana", "secret", "1.0"),
        new JoinLobbyRequest(),
        new JoinRoomRequest("duel-ab", false, 2, 0),
        new SetPlayerPropertiesRequest(3, true, Table()),
        new SetRoomPropertiesRequest(7, true, Table()),
        new CallRequest(7, 1001, "NewNpcWaveInfo", 12.5, ["3a2b", 1.25f]),
        new InstantiateRequest(7, 1001, "DuelManager", 0.5f, 2f),
        new SetMasterRequest(7, 2),
        new SetNickNameRequest("Bo"),
        new TimeRequest(4.125),
        new FightRecordingRequest(7, 1, 3, [0x48, 0x56, 0x52, 0x01]),
    };

    /// <summary>
    /// Exactly one event for each RoomEventCode, held to the same rule as Requests.
    /// </summary>
    public static TheoryData<IRoomEvent> Events => new()
    {
        new SignedInEvent("Ana", "25", "8.3333333333333339", "issued", "ticket.sig"),
        new SignInFailedEvent("wrong secret"),
        new JoinedLobbyEvent(),
        Joined,
        new JoinFailedEvent(5, "hosted elsewhere"),
        new PlayerEnteredEvent(new RoomMember(2, "Bo", Table())),
        new PlayerLeftEvent(2),
        new PlayerPropertiesEvent(2, Table()),
        new RoomPropertiesEvent(Table()),
        new CallEvent(1, 1001, "CountdownStart", 9.75, []),
        new ObjectCreatedEvent(Duel),
        new MasterSwitchedEvent(2),
        new TimeReplyEvent(4.125, 100.5),
        new RefusedEvent((byte)RoomOpCode.SetRoomProperties, "not yours"),
        new NickNameEvent(2, "Bo"),
        new RatingStoredEvent(29.1, 7.2, 1300, 860),
    };

    /// <summary>
    /// Runs a message's Write method, passed as a delegate, against a new writer and returns what
    /// it wrote, so both requests and hand-written fields can go through it.
    /// </summary>
    private static byte[] Bytes(Action<BitWriter> write)
    {
        var writer = new BitWriter();
        write(writer);
        return writer.ToArray();
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void EveryRequestReadsBackAsWritten(IRoomRequest request)
    {
        byte[] bytes = Bytes(request.Write);
        Assert.Equal((byte)request.Op, bytes[0]);
        var reader = new BitReader(bytes);
        var read = RoomRequests.Read(reader);
        Assert.Equal(request.GetType(), read.GetType());
        // The second writing is compared instead of the objects, which needs no equality by
        // content from messages that hold tables or arrays.
        Assert.Equal(bytes, Bytes(read.Write));
        // The last byte may hold up to seven bits of padding. Eight or more left would mean the
        // reader skipped a field.
        Assert.True(reader.RemainingBits < 8);
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void EveryEventReadsBackAsWritten(IRoomEvent message)
    {
        byte[] bytes = Bytes(message.Write);
        Assert.Equal((byte)message.Code, bytes[0]);
        var reader = new BitReader(bytes);
        var read = RoomEvents.Read(reader);
        Assert.Equal(message.GetType(), read.GetType());
        Assert.Equal(bytes, Bytes(read.Write));
        Assert.True(reader.RemainingBits < 8);
    }

    [Fact]
    public void EveryCodeHasItsMessage()
    {
        // Each theory row is an object array with the sample at index 0. Sorting both sides makes
        // the order of declaration irrelevant.
        Assert.Equal(Enum.GetValues<RoomOpCode>().Order(), Requests.Cast<object[]>().Select(r => ((IRoomRequest)r[0]).Op).Order());
        Assert.Equal(Enum.GetValues<RoomEventCode>().Order(), Events.Cast<object[]>().Select(e => ((IRoomEvent)e[0]).Code).Order());
    }

    [Fact]
    public void FieldsTravelUnchanged()
    {
        // The round-trip tests compare bytes, so a field that Write left out would go unnoticed
        // there. Here the values themselves are checked.
        var call = (CallRequest)RoomRequests.Read(new BitReader(Bytes(new CallRequest(7, 1001, "Wave", 12.5, ["3a2b", 1.25f]).Write)));
        Assert.Equal((7, 1001, "Wave", 12.5), (call.RoomId, call.ViewId, call.Method, call.Stamp));
        Assert.Equal(["3a2b", 1.25f], call.Arguments);
        var joined = (JoinedRoomEvent)RoomEvents.Read(new BitReader(Bytes(Joined.Write)));
        Assert.Equal([1, 2], joined.Members.Select(m => m.Actor));
        // The fallback of -1 differs from the expected 12, so a missing key or a value of another
        // type fails the assertion.
        Assert.Equal(12, joined.Properties.TryGet<int>("team1Score", out int score) ? score : -1);
        Assert.Equal(Duel, Assert.Single(joined.Objects));
    }

    /// <summary>
    /// The requests a duel client sends, beside their fields written one by one in wire order (as the load tool
    /// wrote them by hand before it used these types): a client written from the wire format still speaks to us.
    /// </summary>
    public static TheoryData<IRoomRequest, Action<BitWriter>> ClientRequests => new()
    {
        { new SignInRequest("load-1", "load-1", "", "1.0"), w => Fields(w, RoomOpCode.SignIn, "load-1", "load-1", "", "1.0") },
        { new TimeRequest(5.5), w => { w.WriteByte((byte)RoomOpCode.TimeRequest); w.WriteDouble(5.5); } },
        { new SetPlayerPropertiesRequest(0, false, new PropertyTable { ["isTeam1"] = true, ["isReady"] = true, ["rating"] = 1000 }), w =>
            {
                Fields(w, RoomOpCode.SetPlayerProperties, 0, false);
                RoomWire.WriteTable(w, new PropertyTable { ["isTeam1"] = true, ["isReady"] = true, ["rating"] = 1000 });
            }
        },
        { new JoinRoomRequest("load-room-0", false, 2, 0), w => Fields(w, RoomOpCode.JoinOrCreateRoom, "load-room-0", false, 2, 0) },
        { new InstantiateRequest(7, 1001, "DuelManager", 0, 0), w => { Fields(w, RoomOpCode.Instantiate, 7, 1001, "DuelManager"); w.WriteSingle(0); w.WriteSingle(0); } },
        { new SetRoomPropertiesRequest(7, false, new PropertyTable { ["team1Score"] = 3 }), w =>
            {
                Fields(w, RoomOpCode.SetRoomProperties, 7, false);
                RoomWire.WriteTable(w, new PropertyTable { ["team1Score"] = 3 });
            }
        },
        { new CallRequest(7, 1001, "NewNpcWaveInfo", 0, ["0012 | 1020", 4.5f, 123.0]), w =>
            {
                Fields(w, RoomOpCode.Call, 7, 1001, "NewNpcWaveInfo");
                // The stamp is a double on the wire, although the sample passes a plain 0. Given
                // to Fields, that 0 would be boxed as an int and written by WriteInt32.
                w.WriteDouble(0);
                RoomWire.WriteArguments(w, ["0012 | 1020", 4.5f, 123.0]);
            }
        },
    };

    /// <summary>
    /// Writes the op byte, then each field by its runtime type, with no names or separators. The
    /// literals at the call decide the layout: 0 goes out as an int32 and false as a single bit.
    /// Any other type throws, so a float or double cannot slip through in the wrong width.
    /// </summary>
    private static void Fields(BitWriter writer, RoomOpCode op, params object[] fields)
    {
        writer.WriteByte((byte)op);
        foreach (var field in fields)
        {
            switch (field)
            {
                case string text: writer.WriteString(text); break;
                case bool flag: writer.WriteBool(flag); break;
                case int number: writer.WriteInt32(number); break;
                default: throw new ArgumentException(field.GetType().Name);
            }
        }
    }

    [Theory]
    [MemberData(nameof(ClientRequests))]
    public void EachRequestWritesTheFieldsOfItsWireFormatInOrder(IRoomRequest request, Action<BitWriter> byHand) =>
        Assert.Equal(Bytes(byHand), Bytes(request.Write));

    /// <summary>
    /// 0 and 99 stand for codes that no request has; the third row has a valid code but ends two
    /// bytes into its fields.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0 })]
    [InlineData(new byte[] { 99 })]
    [InlineData(new byte[] { (byte)RoomOpCode.SetMaster, 1, 0 })]
    public void AnUnknownOrCutRequestIsAFormatError(byte[] bytes) =>
        Assert.Throws<FormatException>(() => RoomRequests.Read(new BitReader(bytes)));

    [Fact]
    public void ABoundPastItsLimitIsAFormatErrorOnBothSides()
    {
        // The letter takes one byte in UTF-8, so the string is exactly one byte over the limit.
        // The same holds for the method name below, which tests the event reader where this one
        // tests the request reader.
        string longName = new('n', RoomLimits.MaxRoomNameBytes + 1);
        Assert.Throws<FormatException>(() => RoomRequests.Read(new BitReader(Bytes(new JoinRoomRequest(longName, false, 2, 0).Write))));
        string longMethod = new('m', RoomLimits.MaxMethodBytes + 1);
        Assert.Throws<FormatException>(() => RoomEvents.Read(new BitReader(Bytes(new CallEvent(1, 1001, longMethod, 0, []).Write))));
    }
}
