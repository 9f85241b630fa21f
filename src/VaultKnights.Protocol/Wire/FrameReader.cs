using System.Buffers;
using System.Net.WebSockets;
using System.Runtime.CompilerServices;

namespace VaultKnights.Protocol.Wire;

/// <summary>
/// Reads whole WebSocket messages, one after another, up to a largest size. A connection that waits for its next
/// message holds no buffer: the wait is a read of no bytes, and a message is read into a buffer from the shared
/// pool, which goes back to the pool when the next read starts (or the reader is disposed). Thousands of quiet
/// connections then cost the server nothing for their buffers.
/// </summary>
public sealed class FrameReader(int maxBytes) : IDisposable
{
    /// <summary>The first buffer taken for a message: room messages are a few hundred bytes; larger ones double it.</summary>
    public const int FirstBufferBytes = 4096;

    private byte[]? _buffer;
    private int _length;

    /// <summary>The message <see cref="ReadAsync"/> read last; valid until the next read or <see cref="Dispose"/>.</summary>
    public ReadOnlySpan<byte> Frame => _buffer.AsSpan(0, _length);

    /// <summary>The next message's type (<c>Close</c> when the other end closes), or null when it runs past the largest size.</summary>
    // Nearly every read waits: its state is kept in a pooled box, not a new one per message.
    [AsyncMethodBuilder(typeof(PoolingAsyncValueTaskMethodBuilder<>))]
    public async ValueTask<WebSocketMessageType?> ReadAsync(WebSocket socket)
    {
        Release();
        var waited = await socket.ReceiveAsync(Memory<byte>.Empty, CancellationToken.None);
        if (waited.MessageType == WebSocketMessageType.Close || waited.EndOfMessage) return waited.MessageType;
        _buffer = ArrayPool<byte>.Shared.Rent(Math.Min(FirstBufferBytes, maxBytes));
        while (true)
        {
            var room = Math.Min(_buffer.Length, maxBytes) - _length;
            if (room == 0)
            {
                if (_length >= maxBytes) return null;
                Grow();
                continue;
            }
            var result = await socket.ReceiveAsync(_buffer.AsMemory(_length, room), CancellationToken.None);
            _length += result.Count;
            if (result.EndOfMessage || result.MessageType == WebSocketMessageType.Close) return result.MessageType;
        }
    }

    private void Grow()
    {
        var larger = ArrayPool<byte>.Shared.Rent((int)Math.Min(_buffer!.Length * 2L, maxBytes));
        _buffer.AsSpan(0, _length).CopyTo(larger);
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = larger;
    }

    private void Release()
    {
        _length = 0;
        if (_buffer == null) return;
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = null;
    }

    public void Dispose() => Release();
}
