/*
 * Checks that FrameReader puts the pieces of a WebSocket message together into one frame, up to
 * the size limit it is built with. Each test gets two connected sockets from Pair, which joins
 * them through in-memory pipes, so real WebSocket framing runs without a network. The client sends
 * and the reader reads from the server's end: ReadAsync gives the message type, or null for a
 * refusal, and Frame then holds the bytes of that latest message.
 */
using System.IO.Pipelines;
using System.Net.WebSockets;
using VaultKnights.Protocol.Wire;

namespace VaultKnights.Server.Tests.Rooms;

/// <summary>Whole messages off a real WebSocket (over an in-memory pipe), through buffers borrowed from the pool.</summary>
public class FrameReaderTests
{
    private const int Max = 3 * FrameReader.FirstBufferBytes;

    /// <summary>
    /// The sizes sit on the edges: empty, one byte, exactly FirstBufferBytes, one byte more, and
    /// the limit itself, which is still accepted. Max + 1 is refused in a test of its own.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(FrameReader.FirstBufferBytes)]
    [InlineData(FrameReader.FirstBufferBytes + 1)]
    [InlineData(Max)]
    public async Task A_message_up_to_the_largest_size_arrives_whole(int size)
    {
        var (client, server) = Pair();
        var message = Enumerable.Range(0, size).Select(i => (byte)('a' + i % 26)).ToArray(); // a text message is UTF-8
        using var reader = new FrameReader(Max);

        // Not awaited yet, because a pipe can hold back its writer until somebody reads; awaiting
        // here could hang before the read has begun.
        var sending = client.SendAsync(message, WebSocketMessageType.Text, true, CancellationToken.None);
        Assert.Equal(WebSocketMessageType.Text, await reader.ReadAsync(server));
        await sending;

        Assert.Equal(message, reader.Frame.ToArray());
    }

    [Fact]
    public async Task A_message_sent_in_pieces_is_one_frame_and_the_next_message_follows_it()
    {
        var (client, server) = Pair();
        using var reader = new FrameReader(Max);

        // The false leaves the message open, so the reader has to go on to the send marked true
        // before it returns. Three sends therefore make two messages.
        await client.SendAsync(new byte[] { 1, 2 }, WebSocketMessageType.Text, false, CancellationToken.None);
        await client.SendAsync(new byte[] { 3 }, WebSocketMessageType.Text, true, CancellationToken.None);
        await client.SendAsync(new byte[] { 4 }, WebSocketMessageType.Binary, true, CancellationToken.None);

        Assert.Equal(WebSocketMessageType.Text, await reader.ReadAsync(server));
        Assert.Equal([1, 2, 3], reader.Frame.ToArray());
        Assert.Equal(WebSocketMessageType.Binary, await reader.ReadAsync(server));
        // The second read replaces the frame: [4], not [1, 2, 3, 4].
        Assert.Equal([4], reader.Frame.ToArray());
    }

    [Fact]
    public async Task A_message_over_the_largest_size_is_refused()
    {
        var (client, server) = Pair();
        using var reader = new FrameReader(Max);

        var sending = client.SendAsync(new byte[Max + 1], WebSocketMessageType.Text, true, CancellationToken.None);

        Assert.Null(await reader.ReadAsync(server));
        // Left unawaited, since after a refusal nobody need read the rest and the send might not
        // finish.
        _ = sending;
    }

    [Fact]
    public async Task The_other_end_closing_is_read_as_a_close()
    {
        var (client, server) = Pair();
        using var reader = new FrameReader(Max);

        // CloseOutputAsync sends the close frame without waiting for an answer, so the test does
        // not depend on the server closing back.
        var closing = client.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);

        Assert.Equal(WebSocketMessageType.Close, await reader.ReadAsync(server));
        await closing;
        Assert.Equal(0, reader.Frame.Length);
    }

    /// <summary>
    /// The pipes are crossed: what the client writes to toServer the server reads, and the other
    /// way round for toClient. The isServer flags must differ, because a client masks its payload
    /// and a server expects that. The infinite interval keeps keep-alive frames out of the tests.
    /// </summary>
    private static (WebSocket Client, WebSocket Server) Pair()
    {
        var toServer = new Pipe();
        var toClient = new Pipe();
        var client = WebSocket.CreateFromStream(new Duplex(toClient.Reader.AsStream(), toServer.Writer.AsStream()), isServer: false, null, Timeout.InfiniteTimeSpan);
        var server = WebSocket.CreateFromStream(new Duplex(toServer.Reader.AsStream(), toClient.Writer.AsStream()), isServer: true, null, Timeout.InfiniteTimeSpan);
        return (client, server);
    }

    /// <summary>One stream that reads from one pipe and writes to the other.</summary>
    private sealed class Duplex(Stream input, Stream output) : Stream
    {
        /// <summary>
        /// CreateFromStream rejects a stream that is not both readable and writable.
        /// </summary>
        public override bool CanRead => true;
        public override bool CanWrite => true;
        public override bool CanSeek => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => input.Read(buffer, offset, count);
        /// <summary>
        /// Without the Memory overloads, the Stream base class would fall back on the blocking Read
        /// and Write on pool threads.
        /// </summary>
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancel = default) => input.ReadAsync(buffer, cancel);
        public override void Write(byte[] buffer, int offset, int count) => output.Write(buffer, offset, count);
        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancel = default) => output.WriteAsync(buffer, cancel);
        public override void Flush() => output.Flush();
        public override Task FlushAsync(CancellationToken cancel) => output.FlushAsync(cancel);
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
