using VaultKnights.Backend.Store;

namespace VaultKnights.Backend.Permissions;

/// <summary>
/// Who may touch which node: a signed-in account reads the operators' data and reads and writes its own
/// profile node; everything else, including the root and the list of all profiles, is refused.
/// </summary>
public static class AccessRule
{
    public const string AdminNode = "AdminData";
    public const string UsersNode = "UserData";

    public static bool CanRead(string? accountId, TreePath path) =>
        IsSignedIn(accountId) && (IsAdmin(path) || IsOwnProfile(accountId!, path));

    public static bool CanWrite(string? accountId, TreePath path) =>
        IsSignedIn(accountId) && IsOwnProfile(accountId!, path);

    public static void DemandRead(string? accountId, TreePath path)
    {
        if (!CanRead(accountId, path)) throw Denied("read", accountId, path);
    }

    public static void DemandWrite(string? accountId, TreePath path)
    {
        if (!CanWrite(accountId, path)) throw Denied("write", accountId, path);
    }

    private static bool IsSignedIn(string? accountId) => !string.IsNullOrEmpty(accountId);

    private static bool IsAdmin(TreePath path) => path.Segments.Count >= 1 && path.Segments[0] == AdminNode;

    private static bool IsOwnProfile(string accountId, TreePath path) =>
        path.Segments.Count >= 2 && path.Segments[0] == UsersNode && path.Segments[1] == accountId;

    private static AccessDeniedException Denied(string what, string? accountId, TreePath path) =>
        new(IsSignedIn(accountId)
            ? $"Permission denied: this account may not {what} '{path}'"
            : $"Permission denied: sign in before you {what} '{path}'");
}
