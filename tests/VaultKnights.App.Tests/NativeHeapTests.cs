/*
 * Checks how the C library's heap settings are chosen and applied at start. A table covers the
 * choice, which depends on the platform, the tunables string and the setting alone and so gives
 * the same answer on any machine. A second test makes the real call on Linux, which also depends
 * on the process environment, and reads the outcome from the returned choice and the log.
 */
namespace VaultKnights.App.Tests;

public class NativeHeapTests
{
    /// <summary>
    /// The rows fix an order of precedence. Off Linux nothing applies; then "system", trimmed and
    /// in any case, wins even over tunables; then a trim or mmap threshold in the tunables leaves
    /// the heap to the launcher. An arena_max tunable alone or the setting "fast" still gives Tune.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, NativeHeap.Choice.Tune)]
    [InlineData(true, null, "tuned", NativeHeap.Choice.Tune)]
    [InlineData(true, null, "fast", NativeHeap.Choice.Tune)]
    [InlineData(true, null, "system", NativeHeap.Choice.SystemDefaults)]
    [InlineData(true, null, " System ", NativeHeap.Choice.SystemDefaults)]
    [InlineData(true, "glibc.malloc.trim_threshold=268435456", null, NativeHeap.Choice.LeftToLauncher)]
    [InlineData(true, "glibc.rtld.nns=2:glibc.malloc.mmap_threshold=1048576", null, NativeHeap.Choice.LeftToLauncher)]
    [InlineData(true, "glibc.malloc.arena_max=2", null, NativeHeap.Choice.Tune)]
    [InlineData(true, "glibc.malloc.trim_threshold=1", "system", NativeHeap.Choice.SystemDefaults)]
    [InlineData(false, null, null, NativeHeap.Choice.NotApplicable)]
    [InlineData(false, null, "tuned", NativeHeap.Choice.NotApplicable)]
    public void The_heap_is_tuned_unless_a_launcher_or_the_setting_says_otherwise(bool linux, string? tunables, string? setting, NativeHeap.Choice expected) =>
        Assert.Equal(expected, NativeHeap.Choose(linux, tunables, setting));

    [Fact]
    public void On_linux_the_c_library_takes_both_thresholds()
    {
        if (!OperatingSystem.IsLinux()) return;
        var log = new VaultKnights.Engine.Diagnostics.Log("heap-test");
        var previous = Environment.GetEnvironmentVariable(NativeHeap.SettingVariable);
        // Environment variables belong to the whole process, so the setting is cleared for the
        // call and put back in the finally block. Left at "system", it would change the choice
        // expected here.
        Environment.SetEnvironmentVariable(NativeHeap.SettingVariable, null);
        try
        {
            Assert.Equal(NativeHeap.Choice.Tune, NativeHeap.Configure(log));
        }
        finally
        {
            Environment.SetEnvironmentVariable(NativeHeap.SettingVariable, previous);
        }
        Assert.True(log.ContainsPart("Native heap: freed memory kept up to 256 MiB, own mappings from 32 MiB."));
    }
}
