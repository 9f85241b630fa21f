/*
 * Runs a real registry from many threads and checks what each member recorded once the threads
 * have finished. Rooms are set up one after another so actor numbers are known, and only the joins
 * or sends under test run in parallel. Calls carry a rising counter as their argument, and the
 * view id often doubles as the room number, so a lost, repeated, reordered or misdirected call
 * shows up as a differing line. Overlap counts read at the end show whether a sink was ever
 * entered by two threads at once.
 */
using VaultKnights.Backend.Rooms;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Backend.Tests.Rooms;

public class RoomRegistryConcurrencyTests
{
    [Fact]
    public void Players_searching_at_the_same_time_never_overfill_a_room_and_each_ends_in_exactly_one()
    {
        var registry = new RoomRegistry<int>();
        var players = Enumerable.Range(0, 400).Select(_ => new RecordingSink()).ToArray();
        var sessions = players.Select(p => registry.Connect(p)).ToArray();
        var expected = new Dictionary<string, int> { ["arena"] = 0 };

        Parallel.For(0, sessions.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i =>
        {
            sessions[i].JoinRandom(expected, 2);
            // The failed search leaves RoomName null, and the index in the name keeps these
            // creates from clashing, so every session should end up seated.
            if (sessions[i].RoomName == null)
                sessions[i].Create($"Room{i}", new RoomOptions<int> { MaxPlayers = 2, Properties = expected, LobbyKeys = ["arena"] });
        });

        var rooms = sessions.GroupBy(s => s.RoomName).ToArray();
        // Sessions without a room would form a group with a null key.
        Assert.DoesNotContain(rooms, g => g.Key == null);
        Assert.All(rooms, g => Assert.InRange(g.Count(), 1, 2));
        // The sessions' view and the registry's must agree: no room is left over without members,
        // and each lists as many actors as there are sessions naming it.
        Assert.Equal(rooms.Length, registry.RoomCount);
        Assert.All(rooms, g => Assert.Equal(g.Count(), registry.FindRoom(g.Key!)!.Actors.Count));
    }

    [Fact]
    public void Calls_sent_from_several_threads_reach_every_member_in_one_shared_order_without_loss()
    {
        var registry = new RoomRegistry<int>();
        var sinks = Enumerable.Range(0, 3).Select(_ => new RecordingSink()).ToArray();
        var sessions = sinks.Select(p => registry.Connect(p)).ToArray();
        sessions[0].Create("R", new RoomOptions<int> { MaxPlayers = 3 });
        // No properties and size 0 match any open room, and joining in turn makes the sessions
        // actors 1, 2 and 3.
        sessions[1].JoinRandom(new Dictionary<string, int>(), 0);
        sessions[2].JoinRandom(new Dictionary<string, int>(), 0);
        // Drops the connect and join lines before the measured part.
        foreach (var s in sinks) s.Clear();
        const int perSender = 500;

        Parallel.For(0, sessions.Length, i =>
        {
            for (var n = 0; n < perSender; n++) sessions[i].Send(CallTarget.All, 1, "Seq", [n]);
        });

        var first = sinks[0].Calls.ToArray();
        Assert.Equal(3 * perSender, first.Length);
        // Comparing whole sequences proves one order shared by all three, not just equal content;
        // with 500 calls from each of 3 senders that is 1500 lines.
        Assert.All(sinks, s => Assert.Equal(first, s.Calls));
        for (var sender = 1; sender <= 3; sender++)
        {
            // The interleaving between senders is free, but each sender's own calls must still
            // count 0, 1, 2 and so on.
            var fromSender = first.Where(l => l.Contains($"from {sender} ", StringComparison.Ordinal)).ToArray();
            Assert.Equal(Enumerable.Range(0, perSender).Select(n => $"call Seq from {sender} view 1 [{n}]"), fromSender);
        }
    }

    [Fact]
    public void Rooms_played_at_the_same_time_each_deliver_every_call_once_and_in_the_senders_order()
    {
        var registry = new RoomRegistry<int>();
        const int rooms = 40, perSender = 300;
        var sinks = Enumerable.Range(0, 2 * rooms).Select(_ => new RecordingSink()).ToArray();
        var sessions = sinks.Select(p => registry.Connect(p)).ToArray();
        for (var r = 0; r < rooms; r++)
        {
            sessions[2 * r].Create($"R{r}", new RoomOptions<int> { MaxPlayers = 2, Properties = new Dictionary<string, int> { ["arena"] = r }, LobbyKeys = ["arena"] });
            // The arena value r is unique to the room, so sessions 2r and 2r+1 are paired: the
            // even one creates it as actor 1, the odd one joins as actor 2.
            sessions[2 * r + 1].JoinRandom(new Dictionary<string, int> { ["arena"] = r }, 2);
        }
        foreach (var s in sinks) s.Clear();

        Parallel.For(0, sessions.Length, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i =>
        {
            for (var n = 0; n < perSender; n++) sessions[i].Send(CallTarget.Others, i / 2, "Seq", [n]);
        });

        for (var i = 0; i < sessions.Length; i++)
        {
            var partnerActor = i % 2 == 0 ? 2 : 1;
            // Sink 5 belongs to room 2 and its partner is actor 1, so it expects "call Seq from 1
            // view 2 [0]" up to [299]. Lines is used instead of Calls, so any other event fails
            // too.
            Assert.Equal(Enumerable.Range(0, perSender).Select(n => $"call Seq from {partnerActor} view {i / 2} [{n}]"), sinks[i].Lines);
        }
        Assert.All(sinks, s => Assert.Equal(0, s.Overlaps));
    }

    [Fact]
    public async Task A_member_moving_between_busy_rooms_gets_each_rooms_calls_only_while_seated_there_and_in_order()
    {
        var registry = new RoomRegistry<int>();
        const int rooms = 4, perSender = 2000, moves = 300;
        var hosts = Enumerable.Range(0, rooms).Select(_ => new RecordingSink()).ToArray();
        var hostSessions = hosts.Select(p => registry.Connect(p)).ToArray();
        // Each host fills one of two places, which leaves exactly one for the mover.
        for (var r = 0; r < rooms; r++)
            hostSessions[r].Create($"R{r}", new RoomOptions<int> { MaxPlayers = 2, Properties = new Dictionary<string, int> { ["arena"] = r }, LobbyKeys = ["arena"] });
        var mover = new RecordingSink();
        var moverSession = registry.Connect(mover);

        // The hosts send in the background while the mover below joins and leaves, so joins and
        // leaves can fall between calls.
        var senders = hostSessions.Select((h, r) => Task.Run(() =>
        {
            for (var n = 0; n < perSender; n++) h.Send(CallTarget.All, r, "Seq", [n]);
        })).ToArray();
        for (var m = 0; m < moves; m++)
        {
            moverSession.JoinRandom(new Dictionary<string, int> { ["arena"] = m % rooms }, 0);
            moverSession.Leave();
        }
        // Done before waiting for the senders, so a call delivered after the disconnect would show
        // up behind the last expected line.
        moverSession.Disconnect("ClientClosed");
        await Task.WhenAll(senders);

        int? seatedIn = null;
        var lastSeen = new int[rooms];
        Array.Fill(lastSeen, -1);
        var lines = mover.Lines;
        Assert.Equal("disconnected ClientClosed", lines[^1]);
        // Skips "connected" at the start and the disconnect line already checked; the rest is
        // replayed as a small state machine.
        foreach (var line in lines.Skip(1).SkipLast(1))
        {
            var words = line.Split(' ');
            switch (words[0])
            {
                case "joined":
                    Assert.Null(seatedIn);
                    // "joined R2 as 2" gives "R2", and dropping its first character leaves room 2.
                    seatedIn = int.Parse(words[1][1..]);
                    break;
                case "left":
                    Assert.NotNull(seatedIn);
                    seatedIn = null;
                    break;
                case "call":
                    // In "call Seq from 1 view 2 [17]" word 5 is the view, which equals the room
                    // number, and word 6 is the counter in brackets.
                    var room = int.Parse(words[5]);
                    Assert.Equal(seatedIn, room);
                    var n = int.Parse(words[6].Trim('[', ']'));
                    // Gaps are expected, since calls sent while the mover is elsewhere are missed.
                    // The last value is kept across visits, so a late or repeated call from an
                    // earlier stay fails.
                    Assert.True(n > lastSeen[room], $"call {n} of R{room} after {lastSeen[room]}");
                    lastSeen[room] = n;
                    break;
                default:
                    Assert.Fail($"unexpected event: {line}");
                    break;
            }
        }
        // 300 moves must give 300 joins and 300 leaves; a failed join reads "join failed" and is
        // not counted.
        Assert.Equal(2 * moves, lines.Count(l => l.StartsWith("joined", StringComparison.Ordinal) || l == "left"));
        for (var r = 0; r < rooms; r++)
        {
            // The hosts never leave, so they must hold all 2000 of their own calls, whatever the
            // mover did.
            Assert.Equal(Enumerable.Range(0, perSender).Select(n => $"call Seq from 1 view {r} [{n}]"), hosts[r].Calls);
            Assert.Equal(0, hosts[r].Overlaps);
        }
        Assert.Equal(0, mover.Overlaps);
    }
}
