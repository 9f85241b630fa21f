namespace VaultKnights.Backend.Accounts;

/// <summary>
/// How long a session lives: <see cref="Lifetime"/> after its last use (sliding), or for ever when there is none (the
/// embedded store, whose file is the player's own). A token's expiry is moved on at most once per
/// <see cref="RenewStep"/>, so a busy session does not write to the store on every request.
/// </summary>
public sealed class SessionExpiry
{
    private readonly TimeProvider _time;

    public SessionExpiry(TimeSpan? lifetime, TimeProvider? time = null)
    {
        if (lifetime is { } l && l <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(lifetime), "A session lifetime must be positive.");
        Lifetime = lifetime;
        _time = time ?? TimeProvider.System;
    }

    public static readonly TimeSpan DefaultLifetime = TimeSpan.FromDays(30);

    public TimeSpan? Lifetime { get; }

    public TimeSpan RenewStep => Lifetime is { } l ? l / 30 : TimeSpan.Zero;

    public long NowMs => _time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The expiry a token issued or renewed now gets (null: it never expires).</summary>
    public long? FromNow() => Lifetime is { } l ? NowMs + (long)l.TotalMilliseconds : null;

    public bool HasEnded(long? expiresMs) => expiresMs is { } e && e <= NowMs;

    /// <summary>
    /// Whether a live token's expiry should be moved on now: it has none while sessions expire (a token from before
    /// they did), or a step of its lifetime has passed since it was last set.
    /// </summary>
    public bool NeedsRenewal(long? expiresMs) =>
        Lifetime is { } l && (expiresMs is not { } e || e - NowMs < (long)(l - RenewStep).TotalMilliseconds);
}
