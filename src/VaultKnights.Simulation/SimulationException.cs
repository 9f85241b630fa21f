namespace VaultKnights.Simulation;

/// <summary>A simulated match could not be played to its end (sign-in, matchmaking); the message names the seed.</summary>
public sealed class SimulationException(string message) : Exception(message);
