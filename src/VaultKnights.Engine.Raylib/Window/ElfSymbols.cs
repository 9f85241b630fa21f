using System.Text;

namespace VaultKnights.Engine.Raylib.Window;

/// <summary>
/// Reads the offsets of named functions from an ELF shared library's full symbol table, including those it does not
/// export. Only 64-bit little-endian files are read; anything else gives no symbols.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;

    /// <summary>The offsets from the library's load address of the <paramref name="names"/> found in <paramref name="path"/>.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        var file = File.ReadAllBytes(path);
        var span = file.AsSpan();
        if (file.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[4] != 2 || span[5] != 1) return found;
        var sectionsAt = (long)BitConverter.ToUInt64(file, 0x28);
        var sectionSize = BitConverter.ToUInt16(file, 0x3A);
        var sectionCount = BitConverter.ToUInt16(file, 0x3C);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = sectionsAt + (long)i * sectionSize;
            if (BitConverter.ToUInt32(file, (int)header + 4) != SymbolTable) continue;
            var symbolsAt = (long)BitConverter.ToUInt64(file, (int)header + 0x18);
            var symbolsSize = (long)BitConverter.ToUInt64(file, (int)header + 0x20);
            var entry = (long)BitConverter.ToUInt64(file, (int)header + 0x38);
            var link = BitConverter.ToUInt32(file, (int)header + 0x28);
            var namesAt = (long)BitConverter.ToUInt64(file, (int)(sectionsAt + link * sectionSize) + 0x18);
            for (var at = symbolsAt; entry > 0 && at + entry <= symbolsAt + symbolsSize; at += entry)
            {
                var name = NameAt(file, namesAt + BitConverter.ToUInt32(file, (int)at));
                if (names.Contains(name)) found[name] = BitConverter.ToUInt64(file, (int)at + 8);
            }
        }
        return found;
    }

    private static string NameAt(byte[] file, long at)
    {
        var end = Array.IndexOf(file, (byte)0, (int)at);
        return end < 0 ? "" : Encoding.ASCII.GetString(file, (int)at, end - (int)at);
    }
}
