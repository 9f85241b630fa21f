namespace VaultKnights.Game.Platform;

/// <summary>The Apple account sign-in ("LogInCheck" 3).</summary>
public interface IAppleSignIn : IProviderSignIn;
