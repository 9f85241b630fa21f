namespace VaultKnights.Backend.Store;

/// <summary>How a stored row is read back: a container of children, or a single JSON value.</summary>
internal enum NodeKind
{
    Object = 0,
    Array = 1,
    Value = 2,
}
