using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using VaultKnights.Engine.Diagnostics;
using static Raylib_cs.Raylib;

namespace VaultKnights.Engine.Raylib.Window;

/// <summary>
/// Every press and release of the left mouse button in the order the system reported them. raylib keeps only the
/// button's state once per frame, so a quick click whose press and release arrive within one frame leaves no trace
/// there. Where the window library's own button callback can be reached (Linux, where raylib's library carries its
/// symbol table) this queue sits in front of raylib's callback and passes every call on; elsewhere it is not
/// installed and the window falls back to the per-frame state.
/// </summary>
internal static unsafe class MouseButtonQueue
{
    private const int LeftButton = 0;
    private const int Press = 1;

    private static readonly List<(bool Down, Vector2 At)> Pending = new();
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;

    public static bool IsInstalled { get; private set; }

    /// <summary>Puts the queue in front of raylib's button callback; false (and a log line) when it cannot.</summary>
    public static bool TryInstall(Log log)
    {
        if (IsInstalled) return true;
        var functions = RaylibInternals.Find(new[] { "glfwGetCurrentContext", "glfwSetMouseButtonCallback" }, out var why);
        if (functions == null) return NotInstalled(log, why!);
        var current = (delegate* unmanaged[Cdecl]<nint>)functions["glfwGetCurrentContext"];
        var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)functions["glfwSetMouseButtonCallback"];
        var window = current();
        if (window == 0) return NotInstalled(log, "no window is current");
        _raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setCallback(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        IsInstalled = true;
        return true;
    }

    /// <summary>Takes the presses (true) and releases (false) queued since the last call, oldest first.</summary>
    public static List<(bool Down, Vector2 At)> Drain()
    {
        var taken = new List<(bool, Vector2)>(Pending);
        Pending.Clear();
        return taken;
    }

    /// <summary>Forgets the queue when the window closes (the callback goes with the window).</summary>
    public static void Uninstall()
    {
        IsInstalled = false;
        _raylibCallback = null;
        Pending.Clear();
    }

    private static bool NotInstalled(Log log, string why)
    {
        log.Info($"Mouse clicks are read once per frame ({why}).");
        return false;
    }

    // Runs inside raylib's event poll on the main thread; raylib's cursor callback has already placed the pointer.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton) Pending.Add((action == Press, GetMousePosition()));
        if (_raylibCallback != null) _raylibCallback(window, button, action, mods);
    }
}
