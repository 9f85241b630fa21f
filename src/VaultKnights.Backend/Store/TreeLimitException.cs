namespace VaultKnights.Backend.Store;

/// <summary>A write refused because it would pass one of the <see cref="TreeLimits"/>; <see cref="Limit"/> names it.</summary>
public sealed class TreeLimitException : TreeStoreException
{
    public TreeLimitException(string limit, string message) : base($"{message} (limit {limit})") => Limit = limit;

    /// <summary>The name of the <see cref="TreeLimits"/> member that refused the write.</summary>
    public string Limit { get; }
}
