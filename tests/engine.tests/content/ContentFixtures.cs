using System.Numerics;
using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Engine.Tests.Content;

/// <summary>Component, record and asset types that the loader tests name in their scene files.</summary>
public static class ContentFixtures
{
    public enum Mode
    {
        Idle,
        Run,
        Jump,
    }

    [Flags]
    public enum Sides
    {
        None = 0,
        Left = 1,
        Right = 2,
    }

    [Serializable]
    public sealed class Shot
    {
        public float period = 1f;
        public Transform? muzzle;
        public List<int> counts = new();
    }

    [Serializable]
    public struct Span
    {
        public float min;
        public float max;
    }

    /// <summary>A named asset; the tests register its resolver.</summary>
    [ContentAsset]
    public sealed class LoaderPicture
    {
        public LoaderPicture(string name) => Name = name;

        public string Name { get; }
    }

    public sealed class LoaderCatalogue : DataAsset
    {
        public string title = string.Empty;
        public List<LoaderPicture?> pictures = new();
        public GameObject? prefab;
        public LoaderCatalogue? next;
    }

    public sealed class LoaderPalette : DataAsset
    {
        public string title = string.Empty;
    }

    /// <summary>Shares its class name with another test component: only its full name can name it.</summary>
    public sealed class Twin : Component
    {
    }

    /// <summary>One member of every kind content can set.</summary>
    public sealed class LoaderProbe : Behaviour
    {
        public static int awakes;

        public bool flag;
        public int count;
        public byte small;
        public long big;
        public float speed;
        public double precise;
        public string? label = "default";
        public Mode mode;
        public Sides sides;
        public Vector2 v2;
        public Vector3 v3;
        public Vector4 v4;
        public Quaternion turn = Quaternion.Identity;
        public Color tint;
        public int? maybe = 7;
        public int mask;
        public float[] weights = Array.Empty<float>();
        public List<Vector3> path = new();
        public Vector3[][] rows = Array.Empty<Vector3[]>();
        public Shot shot = new();
        public Span span;
        public List<Shot> shots = new();
        public GameObject? other;
        public Transform? place;
        public LoaderTarget? target;
        public LoaderTarget[]? targets;
        public List<Transform> parts = new();
        public GameObject? prefab;
        public LoaderPicture? picture;
        public List<LoaderPicture?> pictures = new();
        public LoaderCatalogue? catalogue;

        public int Level { get; set; }

        protected override void Awake() => awakes++;
    }

    public sealed class LoaderTarget : Behaviour
    {
        public int value;
    }

    /// <summary>A component without hooks or an enabled flag.</summary>
    public sealed class LoaderPlain : Component
    {
        public float weight;
    }

    /// <summary>Lives in templates: points into its own copy.</summary>
    public sealed class LoaderLauncher : Behaviour
    {
        public Transform? muzzle;
        public LoaderTarget? sight;
    }
}
