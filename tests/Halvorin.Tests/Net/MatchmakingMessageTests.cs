/*
 * Pins the byte layout of the connection, match and turn-away messages and how their readers
 * refuse bad data. Messages are built, turned into bytes with ToBytes and compared with bytes
 * worked out by hand, and TryRead must turn good bytes back into an equal message. A failed read
 * carries an error text when the data is malformed, while a match reader that meets another kind
 * of message returns false with a null error. The tests share no state.
 */
using Halvorin.Net;

namespace Halvorin.Tests.Net;

public class MatchmakingMessageTests
{
    [Fact]
    public void ConnectionMessageBytes()
    {
        // int32 192 = C0 00 00 00; 25.0 = 0x4039000000000000 and 5.0 = 0x4014000000000000, low byte first;
        // priority 2 = 02 00 00 00. Every field is a whole number of bytes, so nothing is shifted.
        byte[] expected =
        [
            0xC0, 0x00, 0x00, 0x00,
            0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x39, 0x40,
            0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x14, 0x40,
            0x02, 0x00, 0x00, 0x00,
        ];
        Assert.Equal(expected, ConnectionMessage.ForPriority(2).ToBytes());
        // The error text is passed as the assertion's message, so a failed read shows the reader's
        // own reason.
        Assert.True(ConnectionMessage.TryRead(expected, out var read, out var error), error);
        Assert.Equal(new ConnectionMessage(25.0, 5.0, 2), read);
    }

    [Theory]
    [InlineData(true, 0x01)]
    [InlineData(false, 0x00)]
    public void MatchMessageBytes(bool isTeam1, byte lastByte)
    {
        // 75 = 4B; "room" is 4 UTF-8 bytes: prefix 04, then 72 6F 6F 6D; the team flag is bit 0 of a seventh
        // byte whose other seven bits are padding.
        byte[] expected = [0x4B, 0x04, 0x72, 0x6F, 0x6F, 0x6D, lastByte];
        // No address is given here, and the expected array ends at the flag byte, so a missing
        // address must add no bytes at all.
        var message = new MatchMessage("room", isTeam1);
        Assert.Equal(expected, message.ToBytes());
        Assert.True(MatchMessage.TryRead(expected, out var read, out var error), error);
        Assert.Equal(message, read);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClustersRoomAddressFollowsTheTeamFlagAndAnOlderReaderStillPairs(bool isTeam1)
    {
        var message = new MatchMessage("room", isTeam1, "10.0.0.5:1947");
        byte[] bytes = message.ToBytes();
        Assert.True(MatchMessage.TryRead(bytes, out var read, out var error), error);
        Assert.Equal(message, read);

        // A client that knows only the room and the team reads them as before and leaves the rest.
        var older = new BitReader(bytes);
        Assert.Equal(MatchMessage.Tag, older.ReadByte());
        Assert.Equal("room", older.ReadString());
        Assert.Equal(isTeam1, older.ReadBool());
        // The flag uses one bit and leaves seven of padding in its byte. Eight or more bits left
        // therefore prove that the address follows the flag, where an older reader stops.
        Assert.True(older.RemainingBits >= 8);
    }

    [Fact]
    public void ARoomAddressWithControlCharactersIsRejected()
    {
        Assert.False(MatchMessage.TryRead(new MatchMessage("room", true, "10.0.0.5:1947\n").ToBytes(), out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void TurnAwayRoundTripsAndKnowsThePriorityReason()
    {
        byte[] bytes = TurnAwayMessage.WithReason("priority").ToBytes();
        // 7 is the leading status byte and 8 the length of "priority" in UTF-8 bytes.
        byte[] expected = [7, 8, .. "priority"u8];
        Assert.Equal(expected, bytes);
        Assert.True(TurnAwayMessage.TryRead(bytes, out var read, out _));
        Assert.True(read.IsPriority);
        Assert.False(TurnAwayMessage.WithReason("full").IsPriority);
    }

    /// <summary>
    /// The first row is a well-formed "room" message except for its tag, 76 instead of 75, so the
    /// tag alone must decide.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 76, 4, 0x72, 0x6F, 0x6F, 0x6D, 1 })]
    [InlineData(new byte[] { 0 })]
    public void DataMessageOfAnotherKindIsIgnoredNotAnError(byte[] data)
    {
        Assert.False(MatchMessage.TryRead(data, out var message, out var error));
        Assert.Null(message);
        Assert.Null(error);
    }

    /// <summary>
    /// Apart from the empty one, each row breaks a single rule. "room name cut short" promises 5
    /// bytes and brings 2; the connection message is 24 bytes (4 + 8 + 8 + 4), so 23 is one too
    /// few, while "wrong tag" has the full 24.
    /// </summary>
    public static TheoryData<string, string, byte[]> MalformedMessages => new()
    {
        { "match", "empty", [] },
        { "match", "tag only", [75] },
        { "match", "room name cut short", [75, 5, 0x72, 0x6F] },
        { "match", "no team flag", [75, 1, 0x72] },
        { "match", "absurd room name length", [75, 0xFF, 0xFF, 0xFF, 0xFF, 0x07, 1] },
        { "match", "room name not UTF-8", [75, 2, 0xFF, 0xFE, 1] },
        { "connection", "one byte short", ConnectionMessage.ForPriority(0).ToBytes()[..23] },
        { "connection", "wrong tag", [0xC1, 0, 0, 0, .. new byte[20]] },
        { "turn-away", "status byte only", [7] },
        { "turn-away", "reason cut short", [7, 3, (byte)'b'] },
    };

    [Theory]
    [MemberData(nameof(MalformedMessages))]
    public void MalformedMessagesAreRejectedWithAReason(string kind, string why, byte[] data)
    {
        string? error;
        // The last arm takes "turn-away" and also any unknown kind, so a new kind of message needs
        // its own arm or it is read as a turn-away.
        bool read = kind switch
        {
            "match" => MatchMessage.TryRead(data, out _, out error),
            "connection" => ConnectionMessage.TryRead(data, out _, out error),
            _ => TurnAwayMessage.TryRead(data, out _, out error),
        };
        Assert.False(read, why);
        Assert.False(string.IsNullOrEmpty(error), why);
    }
}
