using VaultKnights.Engine;
using VaultKnights.Game.Data;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Scenes;

/// <summary>
/// Stands in for the lobby after a match until the lobby exists: once the device has left the match's room it
/// opens the start screen, the board scene (a board built while still in the room would take itself for a match).
/// </summary>
public sealed class StartScreenReturn : Component
{
    public static void Build(Device device)
    {
        var camera = device.Create("Main Camera");
        camera.Position = Define.FixedValues.CameraPosition;
        camera.AddComponent(new Camera { Orthographic = true, Background = Palette.Background });
        device.Create(nameof(StartScreenReturn)).AddComponent<StartScreenReturn>();
    }

    private bool _loading;

    protected override void Update()
    {
        if (_loading || Device.GetService<IRoomService>() is { InRoom: true }) return;
        _loading = true;
        Device.Scenes.LoadScene(BoardScene.Name);
    }
}
