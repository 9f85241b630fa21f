using System.Collections;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Platform;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Online;

/// <summary>Matches against the computer: the practice button and the search room nobody answered.</summary>
public sealed partial class NetworkManager
{
    /// <summary>The practice button: a room of one for a match against the computer.</summary>
    public void AIMatchBtn()
    {
        if (!_rooms.IsConnectedAndReady || Lobby?.IsSwipe == true || _isSearching || _rooms.InRoom) return;
        _isAI = true;
        _rooms.CreateRoom(NewRoomName(ComputerRoomPrefix), new RoomOptions<RoomValue> { MaxPlayers = 1 });
    }

    /// <summary>The master's wait for an opponent: 8 to 11 whole seconds, then the computer plays.</summary>
    public IEnumerator AIModeDelayCo()
    {
        yield return Wait.Seconds(Device.GameRandom.Range(8, 12));
        _aiModeCo = null;
        if (_rooms.CurrentRoom is not { PlayerCount: < RoomSize }) yield break;
        _isAI = true;
        Lobby?.FadeIn();
        AIMode();
    }

    /// <summary>Closes the room to humans, writes the computer's profile into this device's copy and starts.</summary>
    public void AIMode()
    {
        if (!_rooms.InRoom) return;
        _rooms.SetRoomVisible(false);
        _rooms.SetRoomMaxPlayers(1);
        var profile = new Dictionary<string, object?>();
        ComputerOpponentProfile.Write(profile, Data.GetSafeLevel(), Data.User_Data.Rating,
            IKnightRoster.Of(Device).TotalKnightNum, Device.GameRandom);
        _rooms.SetLocalRoomProperties(profile.ToDictionary(p => p.Key, p => RoomValue.FromPlain(p.Value!)));
        StartGame(false);
    }

    private void StopOpponentWait()
    {
        StopCoroutine(_aiModeCo);
        _aiModeCo = null;
    }
}
