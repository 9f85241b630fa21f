using System.Runtime.CompilerServices;

// The board's tests and benchmarks lay out boards cell by cell and read the marks and the remembered move.
[assembly: InternalsVisibleTo("VaultKnights.Game.Tests")]
[assembly: InternalsVisibleTo("VaultKnights.Benchmarks")]
[assembly: InternalsVisibleTo("VaultKnights.Testing")] // the two phones of the shared match scenarios
