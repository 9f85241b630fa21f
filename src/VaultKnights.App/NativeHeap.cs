using System.Runtime.InteropServices;
using VaultKnights.Engine.Diagnostics;

namespace VaultKnights.App;

/// <summary>
/// On Linux, keeps the C library's heap from handing freed memory back to the kernel between frames. The GL driver
/// (a software renderer above all) allocates and frees large buffers for every mesh it draws; with glibc's default
/// thresholds each of those is a fresh mapping or a trimmed heap top, faulted in again page by page on the next draw,
/// which made the busiest frames of a cascade the slowest. Set once at start, before the window opens.
/// </summary>
public static class NativeHeap
{
    /// <summary>Free memory at the heap's top kept for reuse before it is returned to the kernel.</summary>
    public const int TrimThresholdBytes = 256 << 20;

    /// <summary>Blocks from this size up get a mapping of their own: glibc's largest threshold on a 64-bit system.</summary>
    public const int MmapThresholdBytes = 32 << 20;

    /// <summary>"system" leaves glibc's own thresholds (the window bench compares both); unset or "tuned" sets ours.</summary>
    public const string SettingVariable = "VAULTKNIGHTS_NATIVE_HEAP";

    // glibc's malloc.h parameter numbers.
    private const int MTrimThreshold = -1;
    private const int MMmapThreshold = -3;

    public enum Choice
    {
        /// <summary>Set our thresholds through mallopt.</summary>
        Tune,
        /// <summary>GLIBC_TUNABLES already names a malloc threshold: the launcher's choice stands.</summary>
        LeftToLauncher,
        /// <summary>Asked to keep the C library's defaults.</summary>
        SystemDefaults,
        /// <summary>Not Linux: another C library with its own allocator.</summary>
        NotApplicable,
    }

    /// <summary>What to do, from the platform and the two environment variables that bear on it.</summary>
    public static Choice Choose(bool linux, string? glibcTunables, string? setting)
    {
        if (!linux) return Choice.NotApplicable;
        if (string.Equals(setting?.Trim(), "system", StringComparison.OrdinalIgnoreCase)) return Choice.SystemDefaults;
        if (glibcTunables != null && (glibcTunables.Contains("glibc.malloc.trim_threshold", StringComparison.Ordinal)
                                      || glibcTunables.Contains("glibc.malloc.mmap_threshold", StringComparison.Ordinal)))
            return Choice.LeftToLauncher;
        return Choice.Tune;
    }

    /// <summary>Applies the choice for this process and says in the log what the heap does.</summary>
    public static Choice Configure(Log log)
    {
        var setting = Environment.GetEnvironmentVariable(SettingVariable);
        if (setting != null && !string.Equals(setting.Trim(), "system", StringComparison.OrdinalIgnoreCase)
                            && !string.Equals(setting.Trim(), "tuned", StringComparison.OrdinalIgnoreCase))
            log.Warning($"{SettingVariable} is \"{setting}\"; it takes \"tuned\" or \"system\". Using \"tuned\".");
        var choice = Choose(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable("GLIBC_TUNABLES"), setting);
        switch (choice)
        {
            case Choice.Tune when Apply():
                log.Info($"Native heap: freed memory kept up to {TrimThresholdBytes >> 20} MiB, own mappings from {MmapThresholdBytes >> 20} MiB.");
                break;
            case Choice.Tune:
                log.Warning("Native heap: this C library refused the heap thresholds; a launcher may set them with GLIBC_TUNABLES.");
                break;
            case Choice.LeftToLauncher:
                log.Info("Native heap: thresholds as GLIBC_TUNABLES sets them.");
                break;
            case Choice.SystemDefaults:
                log.Info($"Native heap: the C library's own thresholds ({SettingVariable}=system).");
                break;
        }
        return choice;
    }

    /// <summary>Sets both thresholds; false when the C library has no mallopt or refuses a value.</summary>
    private static bool Apply()
    {
        try
        {
            return mallopt(MTrimThreshold, TrimThresholdBytes) == 1 && mallopt(MMmapThreshold, MmapThresholdBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc.so.6", ExactSpelling = true)]
    private static extern int mallopt(int param, int value);
}
