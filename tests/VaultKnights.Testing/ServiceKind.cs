namespace VaultKnights.Testing;

/// <summary>An outside server some tests start a private instance of.</summary>
public enum ServiceKind
{
    Postgres,
    Redis,
}
