using VaultKnights.Backend.Store;

namespace VaultKnights.Backend.Permissions;

/// <summary>The caller may not read or write the node it asked for.</summary>
public sealed class AccessDeniedException : TreeStoreException
{
    public AccessDeniedException(string message) : base(message) { }
}
