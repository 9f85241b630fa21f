using VaultKnights.Engine;

namespace VaultKnights.Game.Match;

/// <summary>Holds both safes: child 0 is the local player's, child 1 the opponent's.</summary>
public class SafeController : Component
{
    public static SafeController instance => Device.Current.Get<SafeController>()!;

    public Safe PlayerSafe { get; private set; } = null!;
    public Safe OtherSafe { get; private set; } = null!;

    protected override void Awake()
    {
        if (!ClaimInstance<SafeController>()) return;
        PlayerSafe = SafeAt(0);
        OtherSafe = SafeAt(1);
        PlayerSafe.IsPlayerSafe = true;
    }

    private Safe SafeAt(int child) =>
        (Object.Children.Count > child ? Object.Children[child].GetComponent<Safe>() : null)
        ?? throw new InvalidOperationException($"SafeController child {child} is not a safe.");
}
