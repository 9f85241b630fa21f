/*
 * Checks the JSON frames that carry room calls and events: encoding, decoding against a table of
 * known methods, and turning wire values back into RoomValues. Decoding has two stages.
 * RoomFrame.TryDecode finds the method and its arguments, then RoomWire.TryFromWire checks each
 * value, and both return null on success or a text saying what is wrong.
 */
using System.Text;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Protocol.Wire;

namespace VaultKnights.Protocol.Tests.Wire;

public class RoomFrameTests
{
    public static TheoryData<string, RoomValue> Values => new()
    {
        { "a number", RoomValue.Of(-7) },
        { "a float", RoomValue.Of(2.5f) },
        { "a flag", RoomValue.Of(false) },
        { "a text with quotes and accents", RoomValue.Of("Ré \"quoted\" ☆") },
        { "a list", RoomValue.Of(new[] { 0, 5, -1, int.MaxValue }) },
        { "an empty list", RoomValue.Of(Array.Empty<int>()) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_call_comes_back_as_sent(string what, RoomValue value)
    {
        var frame = RoomFrame.Encode(nameof(IRoomHub.Send), 2, 9, "Swap", new[] { WireValue.From(value) });

        Assert.Null(RoomFrame.TryDecode(frame, RoomMethods.Calls, out var method, out var args));
        Assert.Equal(nameof(IRoomHub.Send), method!.Name);
        // The first three arguments come back as plain values; the fourth is still in wire form
        // and needs the second stage.
        Assert.Equal([2, 9, "Swap"], args[..3]);
        Assert.Null(RoomWire.TryFromWire((WireValue[])args[3]!, new WireLimits(), out var values));
        Assert.Equal(value, Assert.Single(values));
        // The text only names the case in the test results.
        _ = what;
    }

    [Theory]
    [MemberData(nameof(Values))]
    public void A_frame_written_argument_by_argument_is_the_one_the_serializer_writes(string what, RoomValue value)
    {
        var wire = new[] { WireValue.From(value), WireValue.From(RoomValue.Of(3)) };
        var expected = RoomFrame.Encode(nameof(IRoomHubClient.CallReceived), 2, 9, "Swap", wire);

        // Begin, the arguments in their order, WriteValues and then Rent make up one frame. Rent
        // is given no writer, so it has to come last, and ToArray takes the bytes out as a copy.
        var writer = RoomFrame.Begin(nameof(IRoomHubClient.CallReceived));
        writer.WriteNumberValue(2);
        writer.WriteNumberValue(9);
        writer.WriteStringValue("Swap");
        RoomFrame.WriteValues(writer, wire);
        var written = RoomFrame.Rent().Bytes.ToArray();

        // Compared as text so that a difference can be read in the failure message.
        Assert.Equal(Encoding.UTF8.GetString(expected), Encoding.UTF8.GetString(written));
        _ = what;
    }

    [Fact]
    public void A_method_name_written_with_escapes_is_still_its_method()
    {
        var frame = Encoding.UTF8.GetBytes("""["\u0053end",1,0,"Swap",[{"k":0,"i":3}]]""");

        Assert.Null(RoomFrame.TryDecode(frame, RoomMethods.Calls, out var method, out _));
        Assert.Equal(nameof(IRoomHub.Send), method!.Name);
    }

    [Fact]
    public void A_relayed_list_is_shared_by_its_room_value_and_wire_form_and_neither_changes()
    {
        var sent = new[] { 1, 2, 3 };
        var value = RoomValue.Of(sent);
        sent[0] = 99; // the sender's own array stays its own
        // The wire form is made after the sender's array was changed, so 99 would turn up here if
        // Of had kept that array.
        Assert.Null(RoomWire.TryFromWire([WireValue.From(value)], new WireLimits(), out var back));

        Assert.Equal(value, back[0]);
        Assert.Equal([1, 2, 3], back[0].AsIntArray());
    }

    [Fact]
    public void Events_decode_only_as_events_and_calls_only_as_calls()
    {
        var pong = RoomFrame.Encode(nameof(IRoomHubClient.Pong), 41L);

        Assert.Null(RoomFrame.TryDecode(pong, RoomMethods.Events, out _, out var args));
        // The number comes back as a long, the type that was sent, not as an int.
        Assert.Equal(41L, args[0]);
        // The same bytes are refused when read against the other table, so a client cannot pass an
        // event off as a call.
        Assert.Contains("unknown method", RoomFrame.TryDecode(pong, RoomMethods.Calls, out _, out _));
    }

    [Fact]
    public void A_value_skips_fields_it_does_not_know_and_a_missing_field_is_refused_later_by_its_kind()
    {
        // The unknown field holds a nested object and stands before "i", so it has to be skipped
        // whole for the 3 to be found.
        var frame = Encoding.UTF8.GetBytes("""["Send",1,0,"Emoji",[{"k":0,"x":{"deep":[1,2]},"i":3},{"k":0}]]""");

        Assert.Null(RoomFrame.TryDecode(frame, RoomMethods.Calls, out _, out var args));
        var wire = (WireValue[])args[3]!;
        Assert.Equal(3, wire[0].I);
        // The second value names its kind but has no content. The frame still decodes, and only
        // the second stage refuses it.
        Assert.Contains("without its field", RoomWire.TryFromWire(wire, new WireLimits(), out _));
    }
}
