namespace VaultKnights.Backend.Store;

/// <summary>A request the tree cannot carry out (bad path, bad value, overlapping update, broken file).</summary>
public class TreeStoreException : Exception
{
    public TreeStoreException(string message, Exception? inner = null) : base(message, inner) { }
}
