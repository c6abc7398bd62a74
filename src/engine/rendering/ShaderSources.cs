/*
 * Holds two vertex and fragment pairs as source text: one lights meshes in two tones, the other
 * draws flat tinted quads. Within a pair, each fragment input is matched by name and type to a
 * vertex output, so rename both sides together. Uniforms are likewise looked up by name, so a
 * change here must be matched where the values are set.
 */
namespace Bumblefest.Engine.Rendering;

/// <summary>GLSL 330 programs of the window renderer (raylib binds the attribute and matrix names).</summary>
internal static class ShaderSources
{
    /// <summary>Cel shading: two tones split at N·L = _ShadowClip, the dark tone multiplied by _ShadowCol.</summary>
    public const string CelVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvScale;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Interpolation shortens normals, so they are normalised again before the dot product;
    /// lightDir is negated because it points from the light to the surface. The blend band widens
    /// with fwidth to smooth the tone border, and the added 0.01 keeps the smoothstep limits apart
    /// where ndl is constant. With _ShadowClip 0 and edge 0.01, ndl 0.5 is fully lit and -0.5 fully
    /// shadowed.
    /// </summary>
    public const string CelFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec4 _ShadowCol;
        uniform float _ShadowClip;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
            if (unlit > 0.5)
            {
                finalColor = base;
                return;
            }
            vec3 n = normalize(fragNormal);
            float ndl = dot(n, -lightDir);
            float edge = fwidth(ndl) + 0.01;
            float lit = smoothstep(_ShadowClip - edge, _ShadowClip + edge, ndl);
            vec3 shadow = base.rgb * _ShadowCol.rgb;
            // a soft lift toward the sky on upward faces keeps the lit side from looking flat
            vec3 c = mix(shadow, base.rgb * (1.0 + 0.08 * max(n.y, 0.0)), lit);
            finalColor = vec4(c, base.a);
        }
        """;

    /// <summary>Unlit textured quads (sprites, world text, blob shadows) with alpha cut-out of the faintest texels.</summary>
    public const string SpriteVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Alpha is tested after the tint, so a fading vertex colour can drop texels too: 7/255 (0.027)
    /// goes, 8/255 (0.031) stays. Discarded texels write neither colour nor depth.
    /// </summary>
    public const string SpriteFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (c.a < 0.03) discard;
            finalColor = c;
        }
        """;
}
