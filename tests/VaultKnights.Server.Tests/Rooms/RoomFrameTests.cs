/*
 * Encodes room calls and events into frames and decodes them again against a method table, either
 * RoomMethods.Calls or RoomMethods.Events. TryDecode returns null on success and an error text
 * otherwise, with the method and its arguments as out values. Room values take a second step,
 * RoomWire.TryFromWire, which follows the same null-or-error convention and checks them against
 * WireLimits.
 */
using System.Text;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Services.Remote.Wire;

namespace VaultKnights.Server.Tests.Rooms;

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
        // The first three arguments come back as plain int, int and string; the fourth is still a
        // WireValue array and needs its own conversion before it can be compared.
        Assert.Equal([2, 9, "Swap"], args[..3]);
        Assert.Null(RoomWire.TryFromWire((WireValue[])args[3]!, new WireLimits(), out var values));
        Assert.Equal(value, Assert.Single(values));
        // The name only labels the case in the test output; the discard counts as a use of the
        // parameter.
        _ = what;
    }

    [Fact]
    public void Events_decode_only_as_events_and_calls_only_as_calls()
    {
        var pong = RoomFrame.Encode(nameof(IRoomHubClient.Pong), 41L);

        Assert.Null(RoomFrame.TryDecode(pong, RoomMethods.Events, out _, out var args));
        Assert.Equal(41L, args[0]);
        Assert.Contains("unknown method", RoomFrame.TryDecode(pong, RoomMethods.Calls, out _, out _));
    }

    [Fact]
    public void A_value_skips_fields_it_does_not_know_and_a_missing_field_is_refused_later_by_its_kind()
    {
        // The first value carries an unknown nested field "x" before its "i", so the reader must
        // skip a whole object to reach 3. The second has only its kind: decoding accepts it, and
        // the conversion below refuses it.
        var frame = Encoding.UTF8.GetBytes("""["Send",1,0,"Emoji",[{"k":0,"x":{"deep":[1,2]},"i":3},{"k":0}]]""");

        Assert.Null(RoomFrame.TryDecode(frame, RoomMethods.Calls, out _, out var args));
        var wire = (WireValue[])args[3]!;
        Assert.Equal(3, wire[0].I);
        Assert.Contains("without its field", RoomWire.TryFromWire(wire, new WireLimits(), out _));
    }
}
