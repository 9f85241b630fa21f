using VaultKnights.Backend.Rooms;

namespace VaultKnights.Backend.Tests.Rooms;

public class RoomRegistryConcurrencyTests
{
    [Fact]
    public void Players_searching_at_the_same_time_never_overfill_a_room_and_each_ends_in_exactly_one()
    {
        var registry = new RoomRegistry<int>();
        var players = Enumerable.Range(0, 400).Select(_ => new RecordingSink()).ToArray();
        var sessions = players.Select(registry.Connect).ToArray();
        var expected = new Dictionary<string, int> { ["arena"] = 0 };

        Parallel.For(0, sessions.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            sessions[i].JoinRandom(expected, 2);
            if (sessions[i].RoomName == null)
                sessions[i].Create($"Room{i}", new RoomOptions<int> { MaxPlayers = 2, Properties = expected, LobbyKeys = ["arena"] });
        });

        var rooms = sessions.GroupBy(s => s.RoomName).ToArray();
        Assert.DoesNotContain(rooms, g => g.Key == null);
        Assert.All(rooms, g => Assert.InRange(g.Count(), 1, 2));
        Assert.Equal(rooms.Length, registry.RoomCount);
        Assert.All(rooms, g => Assert.Equal(g.Count(), registry.FindRoom(g.Key!)!.Actors.Count));
    }

    [Fact]
    public void Calls_sent_from_several_threads_reach_every_member_in_one_shared_order_without_loss()
    {
        var registry = new RoomRegistry<int>();
        var sinks = Enumerable.Range(0, 3).Select(_ => new RecordingSink()).ToArray();
        var sessions = sinks.Select(registry.Connect).ToArray();
        sessions[0].Create("R", new RoomOptions<int> { MaxPlayers = 3 });
        sessions[1].JoinRandom(new Dictionary<string, int>(), 0);
        sessions[2].JoinRandom(new Dictionary<string, int>(), 0);
        foreach (var s in sinks) s.Clear();
        const int perSender = 500;

        Parallel.For(0, sessions.Length, i =>
        {
            for (var n = 0; n < perSender; n++) sessions[i].Send(CallTarget.All, 1, "Seq", [n]);
        });

        var first = sinks[0].Calls.ToArray();
        Assert.Equal(3 * perSender, first.Length);
        Assert.All(sinks, s => Assert.Equal(first, s.Calls));
        for (var sender = 1; sender <= 3; sender++)
        {
            var fromSender = first.Where(l => l.Contains($"from {sender} ", StringComparison.Ordinal)).ToArray();
            Assert.Equal(Enumerable.Range(0, perSender).Select(n => $"call Seq from {sender} view 1 [{n}]"), fromSender);
        }
    }
}
