using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using VaultKnights.Engine.Storage;
using VaultKnights.Protocol.Records;

namespace VaultKnights.Game.Records;

/// <summary>
/// The match records in the data folder: one folder per profile under "matches", one file per match named by
/// its start, the last <see cref="KeptPerProfile"/> kept (older ones are removed when a new one is saved).
/// </summary>
public sealed class MatchRecordStore
{
    public const int KeptPerProfile = 50;
    public const string FolderName = "matches";
    public const string Extension = ".vkmatch";

    /// <summary>The folder of records made without a signed-in account.</summary>
    public const string NoAccount = "local";

    public MatchRecordStore(string dataDir) => Folder = Path.Combine(dataDir, FolderName);

    public string Folder { get; }

    /// <summary>Writes the record as its own file, then removes the profile's oldest beyond the kept number.</summary>
    /// <returns>The new file and its size in bytes.</returns>
    public (string Path, int Bytes) Save(MatchRecord record)
    {
        var folder = ProfileFolder(record.Header.Account);
        PrivateFiles.EnsureFolder(Folder);
        PrivateFiles.EnsureFolder(folder);
        var name = record.Header.StartedUtc.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)
                   + "-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(3)).ToLowerInvariant() + Extension;
        var path = Path.Combine(folder, name);
        var bytes = WriteFile(path, record);
        foreach (var old in Files(folder).Skip(KeptPerProfile)) File.Delete(old);
        return (path, bytes);
    }

    /// <summary>Writes the record to <paramref name="path"/> whole (flushed, then renamed into place), readable by its owner only.</summary>
    /// <returns>Its size in bytes.</returns>
    public static int WriteFile(string path, MatchRecord record)
    {
        var text = MatchRecordCodec.Write(record);
        PrivateFiles.WriteAtomically(path, text);
        return Encoding.UTF8.GetByteCount(text);
    }

    /// <summary>Removes every record kept for the account (it was deleted); other accounts' records stay.</summary>
    public void Forget(string account)
    {
        var folder = ProfileFolder(account);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>The profile's records, newest first, each read or with the reason it cannot be.</summary>
    public IReadOnlyList<StoredMatch> Recent(string? account, int count) =>
        Files(ProfileFolder(account)).Take(count).Select(StoredMatch.Load).ToList();

    /// <summary>Reads a record file; one that is damaged, foreign, of another version or too large is refused with the reason.</summary>
    /// <exception cref="MatchRecordException">The file is no usable record.</exception>
    public static MatchRecord Read(string path)
    {
        FileInfo info;
        try { info = new FileInfo(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { throw new MatchRecordException($"\"{path}\" is no file name"); }
        if (!info.Exists) throw new MatchRecordException($"there is no file \"{path}\"");
        if (info.Length > MatchRecordCodec.MaxBytes) throw new MatchRecordException($"the record is larger than {MatchRecordCodec.MaxBytes / (1024 * 1024)} MiB");
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(File.ReadAllBytes(path)); }
        catch (DecoderFallbackException) { throw new MatchRecordException("the record is no UTF-8 text"); }
        catch (IOException e) { throw new MatchRecordException($"the record cannot be read: {e.Message}"); }
        catch (UnauthorizedAccessException) { throw new MatchRecordException("the record may not be read"); }
        return MatchRecordCodec.Read(text);
    }

    /// <summary>An account's folder: its id where that is a plain name, else a digest of it (no id can lead outside the folder).</summary>
    public string ProfileFolder(string? account)
    {
        var id = account ?? NoAccount;
        var plain = id.Length is > 0 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
        return Path.Combine(Folder, plain ? id : "id-" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(id)))[..32].ToLowerInvariant());
    }

    /// <summary>The record files of a folder, newest first (names begin with the start time).</summary>
    private static IEnumerable<string> Files(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*" + Extension).OrderByDescending(Path.GetFileName, StringComparer.Ordinal)
            : [];
}

/// <summary>One record file of the store: the record, or why it cannot be read.</summary>
public sealed record StoredMatch(string Path, MatchRecord? Record, string? Problem)
{
    public static StoredMatch Load(string path)
    {
        try { return new StoredMatch(path, MatchRecordStore.Read(path), null); }
        catch (MatchRecordException e) { return new StoredMatch(path, null, e.Message); }
    }
}
