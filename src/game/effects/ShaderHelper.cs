using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Game.Effects;

/// <summary>
/// Pushes the cel shader's two global shadow values, "_ShadowCol" and "_ShadowClip", before the first frame, and
/// every frame after it when <see cref="UpdateEveryFrame"/> is set (so run-time changes take effect).
/// </summary>
public sealed class ShaderHelper : Behaviour
{
    /// <summary>Colour of the shadowed side.</summary>
    public Color ShadowTint;

    /// <summary>Light/shadow threshold of the cel shader.</summary>
    public float ShadowClip;

    public bool UpdateEveryFrame;

    protected override void Start() => UpdateShaderGlobals();

    protected override void Update()
    {
        if (UpdateEveryFrame)
        {
            UpdateShaderGlobals();
        }
    }

    /// <summary>Sets "_ShadowCol" to <see cref="ShadowTint"/>, then "_ShadowClip" to <see cref="ShadowClip"/>.</summary>
    public void UpdateShaderGlobals()
    {
        Shader.SetGlobalColor("_ShadowCol", ShadowTint);
        Shader.SetGlobalFloat("_ShadowClip", ShadowClip);
    }
}
