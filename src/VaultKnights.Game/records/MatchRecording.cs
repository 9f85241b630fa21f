using VaultKnights.Engine.Core;
using VaultKnights.Game.Scenes;

namespace VaultKnights.Game.Records;

/// <summary>Records every match of a device: each match scene gets a <see cref="MatchRecorder"/> that hands its record to the sink.</summary>
public static class MatchRecording
{
    public static void Attach(Device device, IMatchRecordSink sink)
    {
        device.SetService(sink);
        device.Scenes.SceneLoaded += scene =>
        {
            if (scene != MainScene.Name) return;
            using var _ = device.Enter();
            device.Create(nameof(MatchRecorder)).AddComponent<MatchRecorder>();
        };
    }
}
