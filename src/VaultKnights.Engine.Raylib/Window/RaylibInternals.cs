using System.Runtime.InteropServices;

namespace VaultKnights.Engine.Raylib.Window;

/// <summary>
/// The addresses of functions inside raylib's library that it does not export (its own copy of the window library),
/// read from the library's symbol table. Only Linux builds of raylib carry one.
/// </summary>
internal static unsafe class RaylibInternals
{
    /// <summary>The addresses of all <paramref name="names"/>, or null with the reason when any cannot be found.</summary>
    public static IReadOnlyDictionary<string, nint>? Find(IReadOnlyCollection<string> names, out string? why)
    {
        why = null;
        try
        {
            var raylib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            var anchor = NativeLibrary.GetExport(raylib, "InitWindow");
            if (!OperatingSystem.IsLinux() || LibraryOf(anchor) is not { } path)
            {
                why = "not a Linux build of the window library";
                return null;
            }
            var symbols = ElfSymbols.Find(path, names.Append("InitWindow").ToList());
            if (!symbols.ContainsKey("InitWindow") || names.Any(n => !symbols.ContainsKey(n)))
            {
                why = "the window library carries no symbol table";
                return null;
            }
            var loadBase = anchor - (nint)symbols["InitWindow"];
            return names.ToDictionary(n => n, n => loadBase + (nint)symbols[n]);
        }
        catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException or UnauthorizedAccessException)
        {
            why = e.Message;
            return null;
        }
    }

    private static string? LibraryOf(nint address)
    {
        DlInfo info;
        if (dladdr(address, &info) == 0 || info.FileName == 0) return null;
        return Marshal.PtrToStringUTF8(info.FileName);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(nint address, DlInfo* info);
}
