using VaultKnights.App.Walks;
using VaultKnights.Backend.Rooms;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Storage;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Game.Scenes;
using VaultKnights.Game.Tests.Presentation;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Services.Local;
using VaultKnights.Services.Rooms;
using VaultKnights.Testing.Display;

namespace VaultKnights.Game.Tests.Startup;

/// <summary>
/// The startup walk in the real window, as <c>--walk startup</c> runs it: a new player's pictures, then, on the same data
/// folder, a returning player's start without input. Blank pictures fail.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class StartupWalkScreenshotTests : IDisposable
{
    private readonly GameWindowFixture _fixture;
    private readonly string _data = Directory.CreateTempSubdirectory("vaultknights-walk-data").FullName;
    private readonly string _shots = Path.Combine(Path.GetTempPath(), "vaultknights-walk");

    public StartupWalkScreenshotTests(GameWindowFixture fixture) => _fixture = fixture;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private List<string> Walk(string folder)
    {
        var log = new Log("walk");
        var device = new Device("walk", new Preferences(new JsonFilePreferenceStore(Path.Combine(_data, "prefs.json")), log), log, seed: 1);
        using var cloud = LocalCloud.Open(_data);
        cloud.Attach(device);
        device.SetService<IRoomService>(new InProcessRoomService(new RoomRegistry<RoomValue>(), device));
        GameScenes.Register(device.Scenes);
        device.Scenes.LoadScene(GameScenes.BuildOrder[0]);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        var runner = new WalkRunner(_fixture.Window, device, folder);
        Assert.Equal(0, runner.Run(new StartupWalk(), new WalkContext(device, cloud)));
        // A flat screen compresses to a few hundred bytes; these screens have gradients, pictures and text.
        foreach (var picture in Directory.GetFiles(folder))
            Assert.True(new FileInfo(picture).Length > 20_000, $"{picture} looks blank");
        return runner.Saved;
    }

    [DisplayFact]
    public void A_new_player_walks_through_every_screen_and_a_returning_one_needs_no_input()
    {
        Assert.Equal(["splash", "choices", "nickname", "refused", "korean-name", "loading", "next-screen"], Walk(Path.Combine(_shots, "first")));
        Assert.Equal(["splash", "returning", "next-screen"], Walk(Path.Combine(_shots, "again")));
    }
}
