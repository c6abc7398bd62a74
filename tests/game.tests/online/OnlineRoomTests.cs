/*
 * Loads the online room scene against the rig's own room server and checks who gets a character,
 * which of its components run, and what the status label says. Peers, the other players, join
 * before the scene loads; loading it starts the walk into the room, and time moves on as a test
 * steps the rig. StepUntil waits for a condition, and a StepFor after it leaves time for an
 * unwanted spawn or push to show. IsMine separates the own character from the copies of the peers'
 * characters.
 */
using System.Numerics;
using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Network;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Online;

namespace Bumblefest.Game.Tests.Online;

/// <summary>The online room scene: PhotonManager's walk into "Room", the character it spawns, and its copies on the other players.</summary>
public sealed class OnlineRoomTests : IDisposable
{
    private readonly OnlineRoomRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// OfType also drops null entries, which scriptsToIgnore may hold. A character without
    /// PlayerNetworking makes this throw, which fails the test.
    /// </summary>
    private static Behaviour[] Ignored(NetworkIdentity c) => c.GetComponent<PlayerNetworking>()!.scriptsToIgnore.OfType<Behaviour>().ToArray();

    [Fact]
    public void PhotonManager_joins_Room_for_four_and_spawns_its_character_at_the_spawn_point_in_group_0()
    {
        _rig.Runner.Load(OnlineRoomRig.Scene);
        var spawns = new List<NetworkObjectState>();
        RoomClient client = _rig.Network.Client;
        // Taken after Load and called again inside the wrapper: the list only records the state,
        // while the replaced handler still puts the character into the scene.
        Action<NetworkObjectState> make = client.Spawned!;
        client.Spawned = o =>
        {
            spawns.Add(o);
            make(o);
        };

        _rig.StepUntil(() => spawns.Count == 1, "the character spawned");
        NetworkObjectState own = spawns[0];
        Assert.True(own.IsMine);
        Assert.Equal(OnlineRoomRig.Character, own.Template);
        Assert.Equal(new Vector3(-66f, 0f, 9f), own.Position);
        Assert.Equal(Quaternion.Identity, own.Rotation);
        Assert.Equal(0, own.Group);
        Assert.Equal("Room", client.RoomName);
        Assert.Equal(4, client.MaxPlayers);

        // One character, and no more after a while: each step ran once.
        _rig.StepFor(0.3);
        Assert.Single(_rig.Characters());
        Assert.Equal(1, _rig.Server.ObjectCount);
    }

    [Fact]
    public void With_four_players_the_own_character_keeps_its_controls_and_the_three_copies_lose_theirs()
    {
        // Three peers and the own client make four, the room's full size.
        for (int i = 0; i < 3; i++)
        {
            _rig.Peer(withCharacter: true);
        }

        _rig.Runner.Load(OnlineRoomRig.Scene);
        _rig.StepUntil(() => _rig.Characters().Count == 4, "four characters are in the scene");
        _rig.StepFor(0.2);

        List<NetworkIdentity> all = _rig.Characters();
        NetworkIdentity own = Assert.Single(all, c => c.IsMine);
        Behaviour[] ownIgnored = Ignored(own);
        // The count is checked first because Assert.All passes on an empty array.
        Assert.Equal(5, ownIgnored.Length);
        Assert.All(ownIgnored, b => Assert.True(b.Enabled, $"{b.GetType().Name} is off on the own character"));
        // A copy has a Camera of its own as well, so Camera.Main has to be the one under the own
        // character.
        Assert.Same(own.GetComponentInChildren<Camera>(), Camera.Main);
        Assert.Same(own.GetComponentInChildren<AudioListener>(), AudioListener.Current);

        foreach (NetworkIdentity copy in all.Where(c => !c.IsMine))
        {
            Assert.All(Ignored(copy), b => Assert.False(b.Enabled, $"{b.GetType().Name} is on on a copy"));
            Assert.True(copy.GetComponent<Rigidbody>()!.IsKinematic);
        }

        Assert.Equal("In room - 4/4 players", GameObject.Find("Room Status")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Copies_standing_on_the_same_spot_do_not_push_each_other_apart()
    {
        _rig.Peer(withCharacter: true);
        _rig.Peer(withCharacter: true);
        _rig.Runner.Load(OnlineRoomRig.Scene);
        _rig.StepUntil(() => _rig.Characters().Count(c => !c.IsMine) == 2, "two copies are in the scene");
        // Overlapping bodies that collide would be driven apart during this second; the 1e-3 below
        // leaves room for rounding only.
        _rig.StepFor(1.0);
        foreach (NetworkIdentity copy in _rig.Characters().Where(c => !c.IsMine))
        {
            Assert.True(Vector3.Distance(new Vector3(-66f, 0f, 9f), copy.Transform.Position) < 1e-3f, $"a copy was pushed to {copy.Transform.Position}");
        }
    }

    [Fact]
    public void A_player_who_leaves_takes_its_character_away()
    {
        RoomClient peer = _rig.Peer(withCharacter: true);
        _rig.Runner.Load(OnlineRoomRig.Scene);
        _rig.StepUntil(() => _rig.Characters().Count == 2, "both characters are in the scene");
        peer.Disconnect();
        _rig.StepUntil(() => _rig.Characters().Count == 1, "the copy went away");
        Assert.True(_rig.Characters()[0].IsMine);
        Assert.Equal("In room - 1/4 players", GameObject.Find("Room Status")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_fifth_player_is_refused_spawns_no_character_and_shows_why()
    {
        // Four peers without characters fill the room but leave the server's object count at 0, so
        // an object counted below could only come from the refused client.
        for (int i = 0; i < 4; i++)
        {
            _rig.Peer(withCharacter: false);
        }

        _rig.Runner.Load(OnlineRoomRig.Scene);
        _rig.StepUntil(() => _rig.Network.Client.Refusal != null, "the join was answered");
        _rig.StepFor(0.3);
        Assert.Equal(RoomClientState.InLobby, _rig.Network.Client.State);
        Assert.Empty(_rig.Characters());
        Assert.Equal(0, _rig.Server.ObjectCount);
        Assert.Equal("In the lobby - refused: room full", GameObject.Find("Room Status")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_copy_whose_scriptsToIgnore_is_empty_keeps_every_component()
    {
        var content = (ContentSceneSource)_rig.Runner.Runtime.SceneSource!;
        // Changed on the template before either character exists, so that the copy built from it
        // starts with an empty list.
        content.GetTemplate(OnlineRoomRig.Character).GetComponent<PlayerNetworking>()!.scriptsToIgnore = Array.Empty<Behaviour?>();
        _rig.Peer(withCharacter: true);
        _rig.Runner.Load(OnlineRoomRig.Scene);
        _rig.StepUntil(() => _rig.Characters().Count == 2, "the own character and the copy are in the scene");
        _rig.StepFor(0.1);

        NetworkIdentity copy = _rig.Characters().Single(c => !c.IsMine);
        var behaviours = new List<Behaviour>();
        copy.GameObject.GetComponentsInChildren(behaviours);
        // Finding a controller and a camera first shows that the list holds the components that
        // matter; Assert.All alone would also pass on an empty list.
        Assert.Contains(behaviours, b => b is CharacterController);
        Assert.Contains(behaviours, b => b is Camera);
        Assert.All(behaviours, b => Assert.True(b.Enabled, $"{b.GetType().Name} was switched off"));
    }

    /// <summary>
    /// With another = true the port is that of the rig's server: the game joins it, hosts none
    /// itself, and its character is that server's one object. With false the port is 0: the game
    /// hosts its own server and the rig's server stays at 0 objects.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_embedded_mode_the_game_hosts_a_server_or_joins_the_one_already_on_its_port(bool another)
    {
        _rig.Network.Settings = new RoomConnectionSettings
        {
            Mode = RoomServerMode.Embedded,
            Port = another ? _rig.Server.Port : 0,
            ApplicationId = OnlineRoomRig.Stored.ApplicationId,
            ApplicationVersion = OnlineRoomRig.Stored.ApplicationVersion,
        };
        _rig.Runner.Load(OnlineRoomRig.Scene);
        _rig.StepUntil(() => _rig.Characters().Count == 1, "the character spawned");
        Assert.Equal(another, _rig.Network.EmbeddedServer == null);
        Assert.Equal(another ? 1 : 0, _rig.Server.ObjectCount);
    }
}
