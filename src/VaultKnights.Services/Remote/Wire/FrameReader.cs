using System.Net.WebSockets;

namespace VaultKnights.Services.Remote.Wire;

/// <summary>Reads whole WebSocket messages, one after another, into one buffer that grows up to a largest size.</summary>
public sealed class FrameReader(int maxBytes)
{
    private byte[] _buffer = new byte[Math.Min(4096, maxBytes)];
    private int _length;

    /// <summary>The message <see cref="ReadAsync"/> read last.</summary>
    public ReadOnlySpan<byte> Frame => _buffer.AsSpan(0, _length);

    /// <summary>The next message's type (<c>Close</c> when the other end closes), or null when it runs past the largest size.</summary>
    public async ValueTask<WebSocketMessageType?> ReadAsync(WebSocket socket)
    {
        _length = 0;
        while (true)
        {
            if (_length == _buffer.Length)
            {
                if (_length >= maxBytes) return null;
                Array.Resize(ref _buffer, (int)Math.Min(_buffer.Length * 2L, maxBytes));
            }
            var result = await socket.ReceiveAsync(_buffer.AsMemory(_length), CancellationToken.None);
            _length += result.Count;
            if (result.EndOfMessage || result.MessageType == WebSocketMessageType.Close) return result.MessageType;
        }
    }
}
