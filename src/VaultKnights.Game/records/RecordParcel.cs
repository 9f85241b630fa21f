using System.IO.Compression;
using System.Text;
using VaultKnights.Protocol.Records;

namespace VaultKnights.Game.Records;

/// <summary>
/// A match record made small enough for room messages: its text deflated and its bytes packed four to an int, in
/// parts of at most <see cref="PartLength"/> ints (the room service's longest array). The first int of the first
/// part is the number of packed bytes. What comes back is read as any record is, so a damaged parcel is refused.
/// </summary>
public static class RecordParcel
{
    public const int PartLength = 512;

    /// <summary>The most parts a parcel may have: 64 parts carry some 128 KiB of deflated record.</summary>
    public const int MaxParts = 64;

    public static IReadOnlyList<int[]> Pack(MatchRecord record)
    {
        using var packed = new MemoryStream();
        using (var deflate = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            deflate.Write(Encoding.UTF8.GetBytes(MatchRecordCodec.Write(record)));
        var bytes = packed.ToArray();
        var ints = new int[1 + (bytes.Length + 3) / 4];
        ints[0] = bytes.Length;
        Buffer.BlockCopy(bytes, 0, ints, 4, bytes.Length);
        var parts = ints.Chunk(PartLength).ToList();
        if (parts.Count > MaxParts) throw new MatchRecordException($"the record needs {parts.Count} parts, more than {MaxParts}");
        return parts;
    }

    /// <summary>The record the parts carry; a <see cref="MatchRecordException"/> names what is wrong with them.</summary>
    public static MatchRecord Unpack(IReadOnlyList<int[]> parts)
    {
        if (parts.Count is 0 or > MaxParts) throw new MatchRecordException($"a record in {parts.Count} parts");
        if (parts.Any(p => p.Length is 0 or > PartLength)) throw new MatchRecordException("a part of the record is empty or too long");
        var ints = parts.SelectMany(p => p).ToArray();
        var length = ints[0];
        if (length < 0 || length > (ints.Length - 1) * 4 || length <= (ints.Length - 2) * 4)
            throw new MatchRecordException($"the record says {length} bytes but its parts hold {(ints.Length - 1) * 4}");
        var bytes = new byte[length];
        Buffer.BlockCopy(ints, 4, bytes, 0, length);
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(bytes), CompressionMode.Decompress);
            using var text = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int read;
            // Read with a bound: a small parcel must not unpack into more than any record may be.
            while ((read = deflate.Read(buffer)) > 0)
            {
                if (text.Length + read > MatchRecordCodec.MaxBytes) throw new MatchRecordException($"the record unpacks to more than {MatchRecordCodec.MaxBytes} bytes");
                text.Write(buffer, 0, read);
            }
            return MatchRecordCodec.Read(Encoding.UTF8.GetString(text.ToArray()));
        }
        catch (InvalidDataException e)
        {
            throw new MatchRecordException($"the record does not unpack: {e.Message}");
        }
    }
}
