using System.Text.Json.Nodes;
using VaultKnights.Backend.Store;
using VaultKnights.Game.Data;
using static VaultKnights.App.Walks.WalkStep;

namespace VaultKnights.App.Walks;

/// <summary>
/// A build older than the operators require: the store (a fresh one in memory) asks for another version, so the
/// guest's start stops at the update popup over the loading text.
/// </summary>
public sealed class UpdateWalk : IWalk
{
    public const string RequiredVersion = "9.9.9";

    public string Name => "update";

    public string Description => $"a store that requires version {RequiredVersion}: the update popup";

    public bool FreshStore => true;

    public void Prepare(WalkContext context) =>
        context.Cloud!.Store.Set(TreePath.Parse($"{Define.DataKey.AdminData}/{Define.DataKey.GameData}/VersionCode"), JsonValue.Create(RequiredVersion));

    public IEnumerable<WalkStep> Steps(WalkContext context)
    {
        yield return new WaitUntil("the sign-in choices", () => context.IsShown("GuestButton"), 15);
        yield return new Tap("GuestButton");
        yield return new WaitUntil("the update popup", () => context.IsShown("UpdatePopup"));
        yield return new Pause(0.3);
        yield return new Shot("update-popup");
    }
}
