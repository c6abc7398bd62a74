using System.Diagnostics;
using Bumblefest.Engine.Network;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Online;

/// <summary>
/// The online room scene in a headless game, pointed at a room server of the test's own on a free loopback
/// port, with bare clients standing in for the other windows. <see cref="StepUntil"/> steps game frames and
/// polls the server and the clients until a condition holds, within seconds of real time.
/// </summary>
internal sealed class OnlineRoomRig : IDisposable
{
    public const string Scene = "online_room";
    public const string Character = "online/RoomCharacter";

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<RoomClient> _peers = new();

    public OnlineRoomRig()
    {
        Server = new RoomServer(new RoomServerOptions { ApplicationId = Stored.ApplicationId, ApplicationVersion = Stored.ApplicationVersion }) { LogEvents = false };
        Assert.True(Server.Start(0));
        Runner = SceneRunner.ForGame();
        Network = RoomNetworkSystem.For(Runner.Runtime);
        Network.Settings = new RoomConnectionSettings
        {
            Mode = RoomServerMode.Remote,
            Port = Server.Port,
            ApplicationId = Stored.ApplicationId,
            ApplicationVersion = Stored.ApplicationVersion,
        };
    }

    /// <summary>The repository's stored settings, whose id and version the scene's client presents.</summary>
    public static RoomConnectionSettings Stored { get; } = new();

    public RoomServer Server { get; }

    public SceneRunner Runner { get; }

    public RoomNetworkSystem Network { get; }

    /// <summary>Another player: a bare client in "Room", with a character of its own when asked.</summary>
    public RoomClient Peer(bool withCharacter)
    {
        var c = new RoomClient();
        _peers.Add(c);
        Assert.True(c.Connect("127.0.0.1", Server.Port, Stored.ApplicationId, Stored.ApplicationVersion));
        StepUntil(() => c.State == RoomClientState.ConnectedToMaster, "the peer connected");
        c.JoinLobby();
        StepUntil(() => c.State == RoomClientState.InLobby, "the peer is in the lobby");
        c.JoinOrCreateRoom("Room", 4);
        StepUntil(() => c.State == RoomClientState.InRoom, "the peer is in Room");
        if (withCharacter)
        {
            Assert.True(c.Instantiate(Character, new System.Numerics.Vector3(-66f, 0f, 9f), System.Numerics.Quaternion.Identity, 0));
            StepUntil(() => c.Objects.Any(o => o.IsMine), "the peer's character was numbered");
        }

        return c;
    }

    /// <summary>The networked characters in the game's scene.</summary>
    public List<NetworkIdentity> Characters() =>
        Runner.Runtime.Objects.Where(o => !o.IsDestroyed).Select(o => o.GetComponent<NetworkIdentity>()).OfType<NetworkIdentity>().ToList();

    public void Frame()
    {
        Runner.Step();
        Server.Poll();
        foreach (RoomClient c in _peers)
        {
            c.Update(_clock.Elapsed.TotalSeconds);
        }
    }

    public void StepUntil(Func<bool> condition, string what, double seconds = 5)
    {
        double end = _clock.Elapsed.TotalSeconds + seconds;
        while (!condition())
        {
            Assert.True(_clock.Elapsed.TotalSeconds < end, $"'{what}' did not happen within {seconds} s");
            Frame();
            Thread.Yield();
        }
    }

    /// <summary>Steps frames for a while of real time.</summary>
    public void StepFor(double seconds)
    {
        double end = _clock.Elapsed.TotalSeconds + seconds;
        while (_clock.Elapsed.TotalSeconds < end)
        {
            Frame();
            Thread.Yield();
        }
    }

    public void Dispose()
    {
        Runner.Dispose();
        foreach (RoomClient c in _peers)
        {
            c.Dispose();
        }

        Server.Dispose();
    }
}
