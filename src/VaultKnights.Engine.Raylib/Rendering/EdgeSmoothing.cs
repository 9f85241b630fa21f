using System.Numerics;
using Raylib_cs;
using VaultKnights.Engine.Diagnostics;
using static Raylib_cs.Raylib;

namespace VaultKnights.Engine.Raylib.Rendering;

/// <summary>
/// Smooths the 3-D world's edges without multisampling: the world is drawn into a texture of the window's size, which
/// is then copied to the screen through a shader that blends across the edges it finds. A software renderer pays for
/// 4x multisampling on every pixel of the frame and again when it resolves it; this pass pays a few texture reads
/// where the picture is flat and more only along edges, and it can be left out from one frame to the next.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    // Edge detection on the luminance of the pixel and its four diagonal neighbours; on an edge, two filtered samples
    // on the line across it are averaged. Wider blends looked no better at this size and cost a third more.
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 at(vec2 offset) { return texture(texture0, fragTexCoord + offset * texel).rgb; }
        // The texture is drawn pixel for pixel: the neighbours are read unfiltered, which is cheaper.
        float lumaAt(ivec2 offset) { return luma(texelFetch(texture0, ivec2(gl_FragCoord.xy) + offset, 0).rgb); }

        void main()
        {
            vec3 centre = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0).rgb;
            float m = luma(centre);
            float nw = lumaAt(ivec2(-1, -1));
            float ne = lumaAt(ivec2(1, -1));
            float sw = lumaAt(ivec2(-1, 1));
            float se = lumaAt(ivec2(1, 1));
            float lo = min(m, min(min(nw, ne), min(sw, se)));
            float hi = max(m, max(max(nw, ne), max(sw, se)));
            if (hi - lo < max(0.04, hi * 0.125)) { finalColor = vec4(centre, 1.0); return; }
            vec2 across = vec2((sw + se) - (nw + ne), (nw + sw) - (ne + se));
            float damp = max((nw + ne + sw + se) * 0.03125, 0.0078125);
            across = clamp(across / (min(abs(across.x), abs(across.y)) + damp), -8.0, 8.0);
            finalColor = vec4(0.5 * (at(across * (-1.0 / 6.0)) + at(across * (1.0 / 6.0))), 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texelLoc;
    private RenderTexture2D _target;

    private EdgeSmoothing(Shader shader)
    {
        _shader = shader;
        _texelLoc = GetShaderLocation(shader, "texel");
    }

    /// <summary>The pass, or null when this GL context cannot build its shader (the world is then drawn straight).</summary>
    public static EdgeSmoothing? TryCreate(Log log)
    {
        var shader = LoadShaderFromMemory(null, FragmentSource);
        if (IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault()) return new EdgeSmoothing(shader);
        log.Warning("The edge smoothing shader could not be built on this GL context; edges are drawn unsmoothed.");
        return null;
    }

    /// <summary>Sends the following draws into the world texture (made anew when the window changed size).</summary>
    public void Begin(int width, int height)
    {
        if (_target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) UnloadRenderTexture(_target);
            _target = LoadRenderTexture(width, height);
            SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            SetTextureWrap(_target.Texture, TextureWrap.Clamp);
        }
        BeginTextureMode(_target);
    }

    /// <summary>Ends the world's drawing and copies it, smoothed, to the screen.</summary>
    public void End()
    {
        EndTextureMode();
        var size = new Vector2(_target.Texture.Width, _target.Texture.Height);
        SetShaderValue(_shader, _texelLoc, Vector2.One / size, ShaderUniformDataType.Vec2);
        BeginShaderMode(_shader);
        // A render texture's rows run bottom up: the source is flipped.
        DrawTextureRec(_target.Texture, new Rectangle(0, 0, size.X, -size.Y), Vector2.Zero, Raylib_cs.Color.White);
        EndShaderMode();
    }

    public void Dispose()
    {
        if (_target.Id != 0) UnloadRenderTexture(_target);
        UnloadShader(_shader);
    }
}
