/*
 * Wraps a database so that a test can see how its caller copes with reads that fail and are then
 * tried again.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Game.Platform;

namespace VaultKnights.Game.Tests.Data;

/// <summary>Fails the reads of one path a number of times, then lets them through.</summary>
internal sealed class FlakyReads(ICloudDatabase inner, Device device, string path, int failures) : ICloudDatabase
{
    private int _left = failures;
    public CloudRequest CheckAvailability() => inner.CheckAvailability();
    public CloudRequest SetValue(string p, object? value) => inner.SetValue(p, value);
    public CloudRequest SetRawJson(string p, string json) => inner.SetRawJson(p, json);
    public CloudRequest Update(string p, IReadOnlyDictionary<string, object> children) => inner.Update(p, children);

    public CloudRequest<CloudSnapshot> Read(string p)
    {
        // The path is compared first, so reads of other paths do not use up failures. With 2
        // failures the first two reads fail and the third goes through.
        if (p != path || _left-- <= 0) return inner.Read(p);
        var failed = new CloudRequest<CloudSnapshot>();
        // Posting the failure lets the caller attach its handler before the request completes.
        device.Post(() => failed.Fail("the network is down"));
        return failed;
    }
}
