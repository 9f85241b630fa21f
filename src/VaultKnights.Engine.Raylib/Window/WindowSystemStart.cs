using System.Runtime.InteropServices;

namespace VaultKnights.Engine.Raylib.Window;

/// <summary>
/// Starts the window library inside raylib before raylib opens its window. When that library fails to start (the
/// display went away after it was found, say, as when two virtual screens are started at once) raylib carries on
/// into its first GL call and crashes within InitWindow, before anything can be asked. Started here first, a
/// failure is seen and becomes a clear message; a success is kept, and raylib's own start then finds it done.
/// </summary>
internal static unsafe class WindowSystemStart
{
    private const string Init = "glfwInit", GetError = "glfwGetError";

    /// <summary>Null when the window library is running (or cannot be reached to check, off Linux), else why it failed.</summary>
    public static string? WhyNotStarted()
    {
        var functions = RaylibInternals.Find(new[] { Init, GetError }, out _);
        if (functions == null) return null;
        if (((delegate* unmanaged[Cdecl]<int>)functions[Init])() != 0) return null;
        byte* description = null;
        var code = ((delegate* unmanaged[Cdecl]<byte**, int>)functions[GetError])(&description);
        var text = description != null ? Marshal.PtrToStringUTF8((nint)description) : null;
        return $"the window system did not start ({text ?? "error " + code})";
    }
}
