using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Network;

/// <summary>
/// Base of components that hear the room client's milestones: while enabled it is registered with the
/// current runtime's client and its overrides are called during the frame's network poll. Every
/// milestone does nothing unless overridden.
/// </summary>
public abstract class RoomCallbacks : Behaviour, IRoomClientListener
{
    public virtual void OnConnectedToMaster()
    {
    }

    public virtual void OnJoinedLobby()
    {
    }

    public virtual void OnJoinedRoom()
    {
    }

    public virtual void OnJoinRoomFailed(string reason)
    {
    }

    public virtual void OnDisconnected(string reason)
    {
    }

    protected override void OnEnable() => RoomNetwork.AddCallbackTarget(this);

    protected override void OnDisable() => RoomNetwork.RemoveCallbackTarget(this);
}
