/*
 * Checks that the cheaper way of reading messages gives the same results as the plain one. A
 * BitReader with a StringPool may hand out one string object for repeated short texts, and
 * RoomRequests.Read can fill a property table supplied by the caller. The tests write bytes with a
 * BitWriter, read them back, and look both at the values and at whether objects are shared. A
 * caller that reuses a table must be done with one message before it reads the next.
 */
using Halvorin.Net;
using Halvorin.Net.Rooms;
using Halvorin.Net.Rooms.Messages;

namespace Halvorin.Tests.Net;

/// <summary>The server reads with a string pool and one reused property table: the same messages, fewer copies.</summary>
public class ServerReadingTests
{
    private static byte[] Bytes(Action<BitWriter> write)
    {
        var writer = new BitWriter();
        write(writer);
        return writer.ToArray();
    }

    private static BitReader PooledReader(byte[] bytes, StringPool pool) => new(bytes) { Strings = pool };

    /// <summary>
    /// "Größe" has 5 characters but 7 UTF-8 bytes, so it also covers text where the two counts
    /// differ. The last row is too long to be kept and must come back as two separate strings.
    /// </summary>
    [Theory]
    [InlineData("team1Score", true)]
    [InlineData("Größe", true)]
    [InlineData("a key that is longer than the pool keeps", false)]
    public void A_pooled_reader_reads_the_same_text_and_hands_short_strings_out_once(string text, bool kept)
    {
        var pool = new StringPool();
        // One leading bit pushes both strings off the byte boundary, so their bytes straddle two
        // bytes of the buffer.
        byte[] bytes = Bytes(w => { w.WriteBool(true); w.WriteString(text); w.WriteString(text); });
        var reader = PooledReader(bytes, pool);
        reader.ReadBool(); // off byte alignment, as after a bool field
        string first = reader.ReadString(), second = reader.ReadString();
        Assert.Equal(text, first);
        Assert.Equal(text, second);
        Assert.Equal(kept, ReferenceEquals(first, second));
    }

    [Fact]
    public void The_pool_keeps_no_more_than_its_capacity_and_still_reads_everything()
    {
        var pool = new StringPool(capacity: 2);
        // "a" and "b" fill the pool, and "c" is then read twice with the pool full. Its text must
        // be right both times while the count stays at 2.
        foreach (string text in new[] { "a", "b", "c", "c" })
            Assert.Equal(text, PooledReader(Bytes(w => w.WriteString(text)), pool).ReadString());
        Assert.Equal(2, pool.Count);
    }

    [Fact]
    public void Invalid_utf8_is_still_refused_by_a_pooled_reader()
    {
        // The length is 2. 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is no continuation byte,
        // so the text is invalid.
        byte[] bytes = [2, 0xC3, 0x28];
        Assert.Throws<FormatException>(() => PooledReader(bytes, new StringPool()).ReadString());
    }

    [Fact]
    public void A_reused_table_holds_only_the_last_message_s_changes()
    {
        var scratch = new PropertyTable();
        var first = (SetRoomPropertiesRequest)RoomRequests.Read(new BitReader(Bytes(new SetRoomPropertiesRequest(7, false, new PropertyTable { ["team1Score"] = 10, ["cape"] = "red" }).Write)), scratch);
        // The request holds the caller's table itself and not a copy, so the second read below
        // also changes what first.Changes shows.
        Assert.Same(scratch, first.Changes);
        var second = (SetRoomPropertiesRequest)RoomRequests.Read(new BitReader(Bytes(new SetRoomPropertiesRequest(7, true, new PropertyTable { ["team2Score"] = 5000 }).Write)), scratch);
        // The whole content is compared, so a "team1Score" or "cape" left over from the first
        // message would fail here.
        Assert.Equal([new KeyValuePair<string, object>("team2Score", 5000)], second.Changes.ToList());
        Assert.True(second.Forward);
    }

    [Theory]
    [InlineData(-129)]
    [InlineData(0)]
    [InlineData(4095)]
    [InlineData(4096)]
    [InlineData(int.MaxValue)]
    public void Ints_and_bools_read_back_as_themselves_whether_their_box_is_shared_or_not(int value)
    {
        var table = RoomWire.ReadTable(new BitReader(Bytes(w => RoomWire.WriteTable(w, new PropertyTable { ["n"] = value, ["b"] = false }))));
        // IsType asks for exactly int, so a value that came back as another numeric type would
        // fail even if equal.
        Assert.Equal(value, Assert.IsType<int>(table["n"]));
        Assert.False(Assert.IsType<bool>(table["b"]));
    }
}
