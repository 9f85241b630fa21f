using System.Numerics;
using Raylib_cs;
using VaultKnights.Engine.Diagnostics;
using static Raylib_cs.Raylib;

namespace VaultKnights.Engine.Raylib.Rendering;

/// <summary>
/// Our mesh shader: one directional light plus ambient, base and emission colour, and a shadow-map lookup. It draws
/// instances (<see cref="InstanceBuffer"/>): every mesh of one shape in a frame in one call. When the GL context cannot
/// build it, meshes fall back to raylib's unlit default shader, one call each.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// The texture unit that the shadowMap sampler reads; the shadow map has to be bound to this
    /// unit while lit meshes are drawn.
    /// </summary>
    public const int ShadowMapSlot = 10;

    // Each instance brings its model matrix, normal matrix and colours (InstanceBuffer's locations); the mesh its
    // position and normal.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 6) in mat4 instanceModel;
        layout(location = 10) in mat3 instanceNormal;
        layout(location = 13) in vec4 instanceColor;
        layout(location = 14) in vec4 instanceEmission;
        uniform mat4 viewProjection;
        uniform mat4 lightVP;
        out vec3 fragNormal;
        out vec4 fragLightPos;
        flat out vec4 fragColor;
        flat out vec3 fragEmission;
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            fragNormal = normalize(instanceNormal * vertexNormal);
            fragLightPos = lightVP * world;
            fragColor = instanceColor;
            fragEmission = instanceEmission.rgb;
            gl_Position = viewProjection * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragLightPos;
        flat in vec4 fragColor;
        flat in vec3 fragEmission;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform sampler2D shadowMap;
        uniform int shadowsOn;
        uniform int softShadows;
        out vec4 finalColor;

        float lightReaching(float ndotl)
        {
            if (shadowsOn == 0) return 1.0;
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0 || p.z > 1.0) return 1.0;
            float bias = max(0.006 * (1.0 - ndotl), 0.002);
            if (softShadows == 0) return (p.z - bias > texture(shadowMap, p.xy).r) ? 0.0 : 1.0;
            // Four texels round the point, weighted by its place between them: an edge as soft as one texel.
            vec2 size = vec2(textureSize(shadowMap, 0));
            vec2 grid = p.xy * size - 0.5;
            vec2 f = fract(grid);
            vec2 base = (floor(grid) + 0.5) / size;
            vec2 texel = 1.0 / size;
            float a = (p.z - bias > texture(shadowMap, base).r) ? 0.0 : 1.0;
            float b = (p.z - bias > texture(shadowMap, base + vec2(texel.x, 0.0)).r) ? 0.0 : 1.0;
            float c = (p.z - bias > texture(shadowMap, base + vec2(0.0, texel.y)).r) ? 0.0 : 1.0;
            float d = (p.z - bias > texture(shadowMap, base + texel).r) ? 0.0 : 1.0;
            return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
        }

        void main()
        {
            vec3 n = normalize(fragNormal);
            float ndotl = max(dot(n, -lightDir), 0.0);
            vec3 light = ambient + lightColor * ndotl * lightReaching(ndotl);
            finalColor = vec4(fragColor.rgb * light + fragEmission, fragColor.a);
        }
        """;

    private readonly int _viewProjectionLoc, _lightDirLoc, _lightColorLoc, _ambientLoc, _lightVpLoc, _shadowMapLoc, _shadowsOnLoc, _softShadowsLoc;

    public LitShader(Log log)
    {
        var shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        IsLit = IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsLit)
        {
            log.Warning("The lit mesh shader could not be built on this GL context; meshes are drawn unlit.");
            Shader = DefaultShader();
            return;
        }
        Shader = shader;
        _viewProjectionLoc = GetShaderLocation(shader, "viewProjection");
        _lightDirLoc = GetShaderLocation(shader, "lightDir");
        _lightColorLoc = GetShaderLocation(shader, "lightColor");
        _ambientLoc = GetShaderLocation(shader, "ambient");
        _lightVpLoc = GetShaderLocation(shader, "lightVP");
        _shadowMapLoc = GetShaderLocation(shader, "shadowMap");
        _shadowsOnLoc = GetShaderLocation(shader, "shadowsOn");
        _softShadowsLoc = GetShaderLocation(shader, "softShadows");
        SetShaderValue(shader, _shadowMapLoc, ShadowMapSlot, ShaderUniformDataType.Int);
    }

    public Shader Shader { get; }

    /// <summary>
    /// Wraps raylib's own default program and location table without loading anything, so there is
    /// nothing here for Dispose to release.
    /// </summary>
    private static unsafe Shader DefaultShader() => new() { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };

    /// <summary>False when the context fell back to the unlit default shader.</summary>
    public bool IsLit { get; }

    /// <summary>Sets the frame's light; <paramref name="lightDirection"/> is the way the light travels, in raylib space.</summary>
    public void SetLight(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient)
    {
        // Without the lit shader the location fields were left at 0, which can be a real location
        // in another program, so nothing may be written.
        if (!IsLit) return;
        SetShaderValue(Shader, _lightDirLoc, Vector3.Normalize(lightDirection), ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _lightColorLoc, lightColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _ambientLoc, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Turns the shadow lookup on with the light's view-projection, or off; soft shadows blend four texels.</summary>
    public void SetShadows(Matrix4x4? lightViewProjection, bool soft)
    {
        if (!IsLit) return;
        SetShaderValue(Shader, _shadowsOnLoc, lightViewProjection.HasValue ? 1 : 0, ShaderUniformDataType.Int);
        SetShaderValue(Shader, _softShadowsLoc, soft ? 1 : 0, ShaderUniformDataType.Int);
        // With shadows off the old matrix stays in place, harmless because the shader returns
        // before using the light position. The matrix must take raylib world space, as matModel
        // produces, to light clip space.
        if (lightViewProjection is { } vp) SetShaderValueMatrix(Shader, _lightVpLoc, vp);
    }

    /// <summary>Makes the shader current for instanced draws seen through <paramref name="viewProjection"/> (raylib's layout).</summary>
    public void Use(Matrix4x4 viewProjection)
    {
        Rlgl.EnableShader(Shader.Id);
        Rlgl.SetUniformMatrix(_viewProjectionLoc, viewProjection);
    }

    public void Dispose()
    {
        // The fallback belongs to raylib and other drawing still relies on it, so only a shader
        // built here is unloaded.
        if (IsLit) UnloadShader(Shader);
    }
}
