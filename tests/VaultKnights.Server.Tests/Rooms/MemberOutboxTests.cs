/*
 * Checks how MemberOutbox queues the events for one member and who writes them to its client.
 * Events queued in an open DeliveryBatch wait for Close, which sends them on the closing thread;
 * outside a batch the thread pool sends them. A member has one sender at a time, so an unfinished
 * write holds back what follows and order is kept. HeldClient stands at the receiving end,
 * recording events and leaving chosen writes unfinished. After Complete nothing more is taken, and
 * Drained finishes once the sender is done.
 */
using Microsoft.Extensions.Logging.Abstractions;
using VaultKnights.Protocol.Wire;
using VaultKnights.Server.Rooms;

namespace VaultKnights.Server.Tests.Rooms;

public class MemberOutboxTests
{
    /// <summary>Records every event it is sent; the sends listed in <see cref="Held"/> stay unfinished until released.</summary>
    internal sealed class HeldClient : IRoomHubClient
    {
        public readonly List<string> Sent = new();
        /// <summary>
        /// Keyed by the recorded text, such as "scene Main". Fill it before the event is sent,
        /// because Record reads it without a lock.
        /// </summary>
        public readonly Dictionary<string, TaskCompletionSource> Held = new();
        public int ManagedThread;

        /// <summary>
        /// The text is added before the task is returned, so an event appears in Lines once its
        /// write has begun, even if that write hangs or fails.
        /// </summary>
        private Task Record(string what)
        {
            lock (Sent) Sent.Add(what);
            ManagedThread = Environment.CurrentManagedThreadId;
            return Held.TryGetValue(what, out var hold) ? hold.Task : Task.CompletedTask;
        }

        public string[] Lines
        {
            // A copy taken under the lock, since a pool thread may be adding while the test reads.
            get { lock (Sent) return Sent.ToArray(); }
        }

        public Task Connected() => Record("connected");
        public Task Disconnected(string reason) => Record($"disconnected {reason}");
        public Task JoinedRoom(WireRoom room, int actorNumber) => Record($"joined {actorNumber}");
        public Task JoinRandomFailed(string reason) => Record("join failed");
        public Task Moved(string address, string room, string ticket, Dictionary<string, WireValue> expected, int maxPlayers, int attempt) => Record("moved");
        public Task CreateRoomFailed(string reason) => Record("create failed");
        public Task RejoinFailed(string reason) => Record("rejoin failed");
        public Task LeftRoom() => Record("left");
        public Task PlayerEntered(int actorNumber) => Record($"entered {actorNumber}");
        public Task PlayerLeft(int actorNumber) => Record($"player left {actorNumber}");
        public Task MasterClientSwitched(int actorNumber) => Record($"master {actorNumber}");
        public Task PropertiesChanged(Dictionary<string, WireValue> changes) => Record("props");
        public Task RoomStateChanged(bool isVisible, bool isOpen, int maxPlayers) => Record("state");
        public Task SceneLoadRequested(string scene) => Record($"scene {scene}");
        public Task CallReceived(int senderActor, int viewId, string method, WireValue[] args) => Record($"call {method}");
        public Task Refused(string operation, string reason) => Record($"refused {operation}");
        public Task Pong(long token) => Record($"pong {token}");
    }

    /// <summary>
    /// The cut-off callback does nothing and the byte bound is the default; tests about the bound
    /// build their own outbox.
    /// </summary>
    private static MemberOutbox Outbox(HeldClient client) => new(client, NullLogger.Instance, _ => { });

    [Fact]
    public void Inside_a_batch_nothing_is_sent_until_it_closes_and_then_everything_on_the_calling_thread_in_order()
    {
        var client = new HeldClient();
        var outbox = Outbox(client);
        var batch = DeliveryBatch.Open();
        outbox.PlayerEntered(2);
        outbox.SceneLoadRequested("Main");
        outbox.Pong(7);
        Assert.Empty(client.Lines);

        batch.Close();

        Assert.Equal(["entered 2", "scene Main", "pong 7"], client.Lines);
        Assert.Equal(Environment.CurrentManagedThreadId, client.ManagedThread);
    }

    [Fact]
    public async Task A_write_that_waits_holds_back_the_later_events_of_that_member_until_it_is_done_and_none_is_lost()
    {
        var client = new HeldClient();
        // With this option SetResult returns at once and the waiting sender resumes on the pool,
        // not inside the test's own call.
        var hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        client.Held["scene Main"] = hold;
        var outbox = Outbox(client);
        var batch = DeliveryBatch.Open();
        outbox.PlayerEntered(2);
        outbox.SceneLoadRequested("Main");
        outbox.Pong(1);
        batch.Close();
        // Close has returned although "scene Main" is still being written; "pong 1" stays queued
        // behind it.
        Assert.Equal(["entered 2", "scene Main"], client.Lines);

        outbox.Pong(2); // outside any batch, while the member's sender waits
        var second = DeliveryBatch.Open();
        outbox.Pong(3);
        second.Close(); // another thread is this member's sender: this close sends nothing
        Assert.Equal(["entered 2", "scene Main"], client.Lines);

        hold.SetResult();
        // Complete stops new events but lets the queued ones go out, so pongs 1 to 3 still arrive.
        outbox.Complete();
        await outbox.Drained.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(["entered 2", "scene Main", "pong 1", "pong 2", "pong 3"], client.Lines);
    }

    [Fact]
    public async Task Events_queued_outside_a_batch_are_sent_by_the_thread_pool_and_a_failed_write_does_not_stop_the_rest()
    {
        var client = new HeldClient();
        var broken = new TaskCompletionSource();
        // The task has failed before it is handed out, so the write of "pong 1" fails at once. It
        // is still recorded, and "pong 2" must follow.
        broken.SetException(new IOException("connection reset"));
        client.Held["pong 1"] = broken;
        var outbox = Outbox(client);

        outbox.Pong(1);
        outbox.Pong(2);
        outbox.Disconnected("ServerShutdown");
        outbox.Complete();
        outbox.Pong(3); // after Complete: dropped
        await outbox.Drained.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(["pong 1", "pong 2", "disconnected ServerShutdown"], client.Lines);
    }

    /// <summary>
    /// Each row crosses one bound only. A large call carries 4 arrays of 512 ints, 8192 bytes at
    /// four bytes an int, so 100 of them go far past 65536. The small events run with int.MaxValue
    /// as byte bound, so only their number can cut the member off.
    /// </summary>
    public static TheoryData<string, int, int, string> Backlogs => new()
    {
        // what the member is sent while it reads nothing; how many; the bound in bytes; what the cut-off names
        { "large relayed messages", 100, 64 * 1024, "65536 bytes" },
        { "a long run of small ones", MemberOutbox.Capacity + 10, int.MaxValue, $"{MemberOutbox.Capacity} events" },
    };

    [Theory]
    [MemberData(nameof(Backlogs))]
    public async Task A_member_that_reads_nothing_is_cut_off_once_at_its_bound_and_its_queue_is_let_go(string what, int count, int maxBytes, string behind)
    {
        var client = new HeldClient();
        var stuck = new TaskCompletionSource();
        client.Held["pong 0"] = stuck; // the first write never finishes, as with a client that stopped reading
        var cutOff = new List<string>();
        var outbox = new MemberOutbox(client, NullLogger.Instance, cutOff.Add, maxBytes);
        var big = Enumerable.Repeat(VaultKnights.Protocol.Rooms.RoomValue.Of(new int[512]), 4).ToArray();

        var first = DeliveryBatch.Open();
        outbox.Pong(0);
        first.Close(); // sent on this thread, and its write hangs: everything after it waits in the queue
        for (var i = 0; i < count; i++)
            if (maxBytes == int.MaxValue) outbox.Pong(i + 1);
            else outbox.CallReceived(2, 7, "Flood", big);

        // One entry, although events kept coming after the bound was passed.
        Assert.Equal([behind], cutOff);
        Assert.True(outbox.IsCutOff, what);
        outbox.Pong(-1); // nothing more is taken
        // Ends the hanging write so that the sender can finish and Drained complete. Only "pong 0"
        // was ever begun, as the queue behind it was dropped.
        stuck.SetException(new IOException("connection aborted"));
        await outbox.Drained.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(["pong 0"], client.Lines);
    }

    [Fact]
    public void A_member_that_keeps_reading_is_never_cut_off_however_much_passes_through()
    {
        var client = new HeldClient();
        var cutOff = new List<string>();
        var outbox = new MemberOutbox(client, NullLogger.Instance, cutOff.Add, 64 * 1024);
        var big = Enumerable.Repeat(VaultKnights.Protocol.Rooms.RoomValue.Of(new int[512]), 4).ToArray();

        // Each batch is sent in full before the next opens, so no more than one call of about 8192
        // bytes waits at a time. In all some 4 million bytes pass, over 60 times the bound, which
        // shows that it limits the backlog and not the total.
        for (var i = 0; i < 500; i++)
        {
            var batch = DeliveryBatch.Open();
            outbox.CallReceived(2, 7, "Flood", big);
            batch.Close();
        }

        Assert.Empty(cutOff);
        Assert.Equal(500, client.Lines.Length);
    }
}
