using System.Numerics;
using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Network;

/// <summary>
/// Runs the room service in a runtime, once a frame: at the frame's start it polls the embedded server (when
/// this game hosts one) and the client, which makes and removes the room's objects from their templates;
/// after LateUpdate it hands the client the poses of this client's objects and puts every other client's
/// object where its pose buffer says, <see cref="InterpolationDelay"/> behind. Copies of other clients'
/// objects are kinematic: the network moves them, nothing here pushes them, and they push no other copy.
/// </summary>
public sealed class RoomNetworkSystem : IEngineSystem
{
    /// <summary>How far behind the newest pose remote objects are shown: two pose intervals, so one lost pose does not stop them.</summary>
    public const float InterpolationDelay = 2f / RoomProtocol.PoseRate;

    private readonly List<IRoomClientListener> _listeners = new(2);
    private readonly Action<NetworkObjectState> _spawn;
    private readonly Action<NetworkObjectState> _despawn;
    private RoomClient? _client;
    private bool _warnedTemplate;

    public RoomNetworkSystem()
    {
        _spawn = Spawn;
        _despawn = Despawn;
    }

    /// <summary>Early in the frame, so this frame's hooks see what arrived.</summary>
    public int Order => -50;

    /// <summary>The connection settings; null loads the stored ones from content on connect.</summary>
    public RoomConnectionSettings? Settings { get; set; }

    /// <summary>Finds a networked object's template by name; by default the content's templates.</summary>
    public Func<string, GameObject?>? Templates { get; set; }

    /// <summary>The server this game runs for the room, or null when it joined another's.</summary>
    public RoomServer? EmbeddedServer { get; private set; }

    public RoomClient Client => _client ??= NewClient();

    /// <summary>The system of a runtime, added on first use.</summary>
    public static RoomNetworkSystem For(EngineRuntime runtime) => runtime.GetSystem<RoomNetworkSystem>() ?? runtime.AddSystem(new RoomNetworkSystem());

    internal void AddListener(IRoomClientListener l)
    {
        if (!_listeners.Contains(l))
        {
            _listeners.Add(l);
        }

        _client?.AddListener(l);
    }

    internal void RemoveListener(IRoomClientListener l)
    {
        _listeners.Remove(l);
        _client?.RemoveListener(l);
    }

    /// <summary>Starts an embedded server on 127.0.0.1 at the port; false when the port is taken (another game hosts).</summary>
    internal bool TryHost(RoomConnectionSettings s)
    {
        var server = new RoomServer(new RoomServerOptions { ApplicationId = s.ApplicationId, ApplicationVersion = s.ApplicationVersion });
        if (!server.Start(s.Port))
        {
            server.Dispose();
            Debug.Log($"Room server: 127.0.0.1:{s.Port} is taken; joining the server there");
            return false;
        }

        EmbeddedServer = server;
        Debug.Log($"Room server: hosting on 127.0.0.1:{server.Port}");
        return true;
    }

    public void BeginFrame()
    {
        EmbeddedServer?.Poll();
        _client?.Update(Time.UnscaledTimeExact);
    }

    public void LateFrame()
    {
        if (_client == null || _client.State != RoomClientState.InRoom)
        {
            return;
        }

        double now = Time.UnscaledTimeExact;
        IReadOnlyList<NetworkObjectState> objects = _client.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            NetworkObjectState o = objects[i];
            if (o.Tag is not GameObject go || go.IsDestroyed)
            {
                continue;
            }

            if (o.IsMine)
            {
                o.Position = go.Transform.Position;
                o.Rotation = go.Transform.Rotation;
            }
            else if (o.Poses.Sample(now, InterpolationDelay, out Vector3 p, out Quaternion q))
            {
                go.Transform.SetPositionAndRotation(p, q);
            }
        }
    }

    public void SceneUnloaded() => Close();

    public void Shutdown() => Close();

    private RoomClient NewClient()
    {
        var c = new RoomClient { Spawned = _spawn, Despawned = _despawn };
        foreach (IRoomClientListener l in _listeners)
        {
            c.AddListener(l);
        }

        return c;
    }

    private void Spawn(NetworkObjectState o)
    {
        GameObject? template = FindTemplate(o.Template);
        if (template == null)
        {
            return;
        }

        Vector3 at = o.Poses.Count > 0 ? o.Poses.Newest.Position : o.Position;
        Quaternion turn = o.Poses.Count > 0 ? o.Poses.Newest.Rotation : o.Rotation;
        GameObject go = GameObject.Instantiate(template, at, turn);
        go.Name = template.Name;
        NetworkIdentity id = go.GetComponent<NetworkIdentity>() ?? go.AddComponent<NetworkIdentity>();
        id.ViewId = o.Id;
        id.OwnerActor = o.Owner;
        id.IsMine = o.IsMine;
        id.Replica = o;
        if (!o.IsMine && go.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
        }

        o.Tag = go;
    }

    private void Despawn(NetworkObjectState o)
    {
        if (o.Tag is GameObject go && !go.IsDestroyed)
        {
            GameObject.Destroy(go);
        }

        o.Tag = null;
    }

    private GameObject? FindTemplate(string name)
    {
        try
        {
            GameObject? t = Templates != null ? Templates(name) : (EngineRuntime.Current?.SceneSource as ContentSceneSource)?.GetTemplate(name);
            if (t != null)
            {
                return t;
            }
        }
        catch (SceneLoadException e)
        {
            Warn(e.Message);
            return null;
        }

        Warn($"Room client: no template is named '{name}'; the object is not shown.");
        return null;
    }

    private void Warn(string text)
    {
        if (!_warnedTemplate)
        {
            _warnedTemplate = true;
            Debug.LogWarning(text);
        }
    }

    private void Close()
    {
        _client?.Dispose();
        _client = null;
        EmbeddedServer?.Dispose();
        EmbeddedServer = null;
    }
}
