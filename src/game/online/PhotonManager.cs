using System.Numerics;
using Bumblefest.Engine.Network;

namespace Bumblefest.Game.Online;

/// <summary>
/// Walks this client from the connection to the shared room and spawns its test character there: connect with
/// the stored settings, join the default lobby, join or create "Room" for four players, then instantiate the
/// character over the network at (−66, 0, 9). Each step waits for the previous step's milestone; a refused step
/// leaves the test where it stopped (the room status label shows why).
/// </summary>
public sealed class PhotonManager : RoomCallbacks
{
    protected override void Start() => RoomNetwork.ConnectUsingSettings();

    public override void OnConnectedToMaster() => RoomNetwork.JoinLobby();

    public override void OnJoinedLobby()
    {
        var roomOptions = new RoomOptions { MaxPlayers = 4 };
        RoomNetwork.JoinOrCreateRoom("Room", roomOptions, TypedLobby.Default, null);
    }

    public override void OnJoinedRoom() =>
        RoomNetwork.Instantiate(OnlineTestSettings.Load().characterResource, new Vector3(-66f, 0f, 9f), Quaternion.Identity, 0, null);
}
