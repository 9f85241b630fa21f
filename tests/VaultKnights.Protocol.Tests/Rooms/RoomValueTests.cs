/*
 * Checks that a RoomValue keeps its kind and contents through JSON and plain objects, compares by
 * both, and refuses what it cannot carry. The theory takes each kind there and back; the facts
 * cover equality, copying of arrays and wrong types.
 */
using System.Text.Json;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Protocol.Tests.Rooms;

public class RoomValueTests
{
    public static TheoryData<RoomValue, object> Values => new()
    {
        { 12, 12 },
        { -0.5f, -0.5f },
        { true, true },
        { "G_Name", "G_Name" },
        { new[] { 5, 7, -1, 0 }, new[] { 5, 7, -1, 0 } },
        { Array.Empty<int>(), Array.Empty<int>() },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_kind_survives_a_trip_through_json_and_through_plain_values(RoomValue value, object plain)
    {
        // The copy is built from text alone, so equality and hash code have to come from the
        // contents, for arrays too.
        var back = JsonSerializer.Deserialize<RoomValue>(JsonSerializer.Serialize(value));
        Assert.Equal(value, back);
        Assert.Equal(value.GetHashCode(), back.GetHashCode());
        Assert.Equal(plain, value.ToPlain());
        Assert.Equal(value, RoomValue.FromPlain(plain));
    }

    [Fact]
    public void Values_of_different_kinds_or_contents_differ_and_arrays_cannot_be_changed_from_outside()
    {
        // The same number in two kinds is two different values, so a float 1 does not match an int
        // 1.
        Assert.NotEqual(RoomValue.Of(1), RoomValue.Of(1f));
        Assert.NotEqual(RoomValue.Of(0), RoomValue.Of(false));
        Assert.NotEqual(RoomValue.Of([1, 2]), RoomValue.Of([2, 1]));

        var source = new[] { 1, 2, 3 };
        var value = RoomValue.Of(source);
        // The array is changed from both ends: the one passed in and the one handed out. The value
        // stays 1, 2, 3 only if each is a copy.
        source[0] = 9;
        value.AsIntArray()[1] = 9;
        Assert.Equal(RoomValue.Of([1, 2, 3]), value);
    }

    [Theory]
    [InlineData("""{"Kind":3}""")]
    [InlineData("""{"Kind":4}""")]
    [InlineData("""{"Kind":9}""")]
    public void Json_that_does_not_describe_a_value_is_refused(string json)
    {
        Assert.ThrowsAny<Exception>(() => JsonSerializer.Deserialize<RoomValue>(json));
    }

    [Fact]
    public void Only_plain_values_can_be_carried()
    {
        // Nothing is converted on the way: a long is refused even when it would fit an int, and
        // the text "3" is not parsed as a number.
        Assert.Throws<ArgumentException>(() => RoomValue.FromPlain(2L));
        Assert.Throws<InvalidCastException>(() => RoomValue.Of("3").AsInt());
    }
}
