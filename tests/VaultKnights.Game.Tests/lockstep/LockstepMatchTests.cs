using VaultKnights.Testing.TwoPhone;

namespace VaultKnights.Game.Tests.Lockstep;

/// <summary>Whole online matches between two phones on the embedded services, the computer's rules on both sides, compared after every settled action.</summary>
public sealed class LockstepMatchTests : TwoPhoneScenarios;
