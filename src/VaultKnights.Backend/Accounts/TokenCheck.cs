namespace VaultKnights.Backend.Accounts;

/// <summary>What a presented token turned out to be.</summary>
public enum TokenState
{
    /// <summary>A live session: <see cref="TokenCheck.Account"/> is its account.</summary>
    Valid,

    /// <summary>No session has this token (never issued, signed out, or its account deleted).</summary>
    Unknown,

    /// <summary>The session was not used within its lifetime and has ended.</summary>
    Expired,
}

/// <summary>The answer to a token: its state and, for a live session, the account.</summary>
public readonly record struct TokenCheck(TokenState State, Account? Account = null)
{
    public static readonly TokenCheck Unknown = new(TokenState.Unknown);
    public static readonly TokenCheck Expired = new(TokenState.Expired);
}
