namespace VaultKnights.Game.Platform;

/// <summary>The Google account sign-in ("LogInCheck" 2).</summary>
public interface IGoogleSignIn : IProviderSignIn;
