using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Engine.UI;

/// <summary>
/// The root of a screen UI. Its children lay out in reference pixels (<see cref="ReferenceResolution"/>,
/// 1280×720 by default) and are scaled to the window by <see cref="ScaleFactor"/>, which blends the width and
/// height ratios by <see cref="Match"/> (0 = follow the width, 1 = follow the height, geometrically between).
/// Drawn after the world, lower <see cref="SortOrder"/> first; the first enabled canvas makes sure the
/// runtime has a <see cref="UiSystem"/>, so pointer and joystick input work headless too.
/// </summary>
public sealed class Canvas : Behaviour, IRegistered
{
    private static Canvas[] _sorted = new Canvas[8];
    private static float _uiScale = 1f;

    /// <summary>The player's UI size, 0.5..2 (1 = as laid out): multiplies every canvas's <see cref="ScaleFactor"/>.</summary>
    public static float UiScale
    {
        get => _uiScale;
        set => _uiScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    /// <summary>The layout size in reference pixels that is scaled to the screen.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0 scales with the width, 1 with the height; 0.5 keeps the geometric mean.</summary>
    public float Match { get; set; } = 0.5f;

    /// <summary>Draw order among canvases; higher draws on top and gets the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Screen pixels per reference pixel at the current screen size, times <see cref="UiScale"/>.</summary>
    public float ScaleFactor
    {
        get
        {
            float wx = Screen.Width / MathF.Max(1f, ReferenceResolution.X);
            float hy = Screen.Height / MathF.Max(1f, ReferenceResolution.Y);
            float m = Math.Clamp(Match, 0f, 1f);
            return MathF.Pow(wx, 1f - m) * MathF.Pow(hy, m) * _uiScale;
        }
    }

    /// <summary>The whole screen, pixels.</summary>
    public static ScreenRect ScreenRect => new(0f, 0f, Screen.Width, Screen.Height);

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected override void OnEnable()
    {
        UiWorld.Canvases.Add(this);
        EngineRuntime? runtime = GameObject.Runtime;
        if (runtime != null && runtime.GetSystem<UiSystem>() == null)
        {
            runtime.AddSystem(new UiSystem());
        }
    }

    protected override void OnDisable() => UiWorld.Canvases.Remove(this);

    /// <summary>The enabled canvases in draw order (stable by <see cref="SortOrder"/>); valid until the next call.</summary>
    internal static ReadOnlySpan<Canvas> Sorted()
    {
        ComponentRegistry<Canvas> all = UiWorld.Canvases;
        if (_sorted.Length < all.Count)
        {
            _sorted = new Canvas[all.Count * 2];
        }

        int n = 0;
        for (int i = 0; i < all.Count; i++)
        {
            Canvas c = all[i];
            int j = n++;
            while (j > 0 && _sorted[j - 1].SortOrder > c.SortOrder)
            {
                _sorted[j] = _sorted[j - 1];
                j--;
            }

            _sorted[j] = c;
        }

        return _sorted.AsSpan(0, n);
    }

    /// <summary>Draws every enabled canvas, each object before its children, children in order.</summary>
    internal static void DrawAll(IRenderer renderer)
    {
        ReadOnlySpan<Canvas> canvases = Sorted();
        for (int i = 0; i < canvases.Length; i++)
        {
            Canvas c = canvases[i];
            if (c.IsActiveAndEnabled)
            {
                DrawTree(renderer, c.Transform);
            }
        }
    }

    private static void DrawTree(IRenderer renderer, Transform t)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed)
        {
            return;
        }

        List<Component> components = go.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UiGraphic g && g.IsActiveAndEnabled)
            {
                g.DrawUi(renderer);
            }
        }

        List<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            DrawTree(renderer, children[i]);
        }
    }
}
