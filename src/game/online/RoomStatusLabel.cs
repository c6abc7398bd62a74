using Bumblefest.Engine.Core;
using Bumblefest.Engine.Network;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Online;

/// <summary>
/// Shows the room client's state on its label: the connection stage, the room's player count, and the reason
/// of a refusal. The text is built again only when one of them changes.
/// </summary>
public sealed class RoomStatusLabel : Behaviour
{
    private Label? _label;
    private RoomNetworkSystem? _network;
    private RoomClientState _state = (RoomClientState)(-1);
    private int _players = -1;
    private string? _refusal;

    protected override void Start()
    {
        _label = GetComponent<Label>();
        _network = RoomNetwork.System;
    }

    protected override void Update()
    {
        if (_label == null || _network == null)
        {
            return;
        }

        // The client is made again after a scene change, so it is asked for each frame (a field read).
        RoomClient client = _network.Client;
        if (client.State == _state && client.PlayerCount == _players && client.Refusal == _refusal)
        {
            return;
        }

        _state = client.State;
        _players = client.PlayerCount;
        _refusal = client.Refusal;
        _label.Text = Describe(_state, _players, client.MaxPlayers, _refusal);
    }

    /// <summary>The status line for a state ("In room - 2/4 players", "Disconnected: wrong version").</summary>
    public static string Describe(RoomClientState state, int players, int maxPlayers, string? refusal) => state switch
    {
        RoomClientState.InRoom => $"In room - {players}/{maxPlayers} players",
        RoomClientState.Disconnected when refusal != null => $"Disconnected: {refusal}",
        RoomClientState.Disconnected => "Disconnected",
        RoomClientState.Connecting => "Connecting...",
        RoomClientState.ConnectedToMaster or RoomClientState.JoiningLobby => "Connected - joining the lobby",
        RoomClientState.InLobby when refusal != null => $"In the lobby - refused: {refusal}",
        RoomClientState.InLobby or RoomClientState.JoiningRoom => "In the lobby - joining Room",
        _ => state.ToString(),
    };
}
