using System.Buffers;
using System.Net.WebSockets;

namespace VaultKnights.Protocol.Wire;

/// <summary>
/// One encoded frame in a buffer from the shared pool: sent once, then the buffer goes back. A frame costs the
/// sender no array of its own however many it sends.
/// </summary>
public readonly struct PooledFrame
{
    private readonly byte[] _buffer;
    private readonly int _length;

    internal PooledFrame(byte[] buffer, int length)
    {
        _buffer = buffer;
        _length = length;
    }

    public ReadOnlyMemory<byte> Bytes => _buffer.AsMemory(0, _length);

    /// <summary>
    /// Sends the frame as one text message and gives the buffer back once the socket is done with it: at once
    /// when the write completes at once (the usual case), else when it completes or fails.
    /// </summary>
    public Task SendAsync(WebSocket socket, CancellationToken cancel)
    {
        ValueTask sending;
        try { sending = socket.SendAsync(Bytes, WebSocketMessageType.Text, true, cancel); }
        catch (Exception e)
        {
            Return();
            return Task.FromException(e);
        }
        if (!sending.IsCompleted) return ReturnAfterAsync(sending);
        try
        {
            sending.GetAwaiter().GetResult();
            return Task.CompletedTask;
        }
        catch (Exception e) { return Task.FromException(e); }
        finally { Return(); }
    }

    private async Task ReturnAfterAsync(ValueTask sending)
    {
        try { await sending; }
        finally { Return(); }
    }

    private void Return() => ArrayPool<byte>.Shared.Return(_buffer);
}
