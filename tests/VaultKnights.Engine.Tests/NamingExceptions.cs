// Members named by the game's own conventions (single instances in a static `instance`, serialized scene
// references and the publisher kits' fields in lower camel case); every other name follows .editorconfig.
using System.Diagnostics.CodeAnalysis;

[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Named by the game's conventions.", Scope = "member", Target = "~P:VaultKnights.Engine.Tests.Core.DeviceTests.Board.instance")]
