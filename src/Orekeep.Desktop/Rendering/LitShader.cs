using System.Numerics;
using Raylib_cs;

namespace Orekeep.Desktop.Rendering;

/// <summary>
/// One directional light with ambient, in GLSL 330 (what Mesa's software renderer runs well): the normal is turned
/// by the model's normal matrix, the colour is <c>colour × (ambient + (1 − ambient) × max(n·−light, 0))</c>, with a
/// little sky light from above, and far fragments fade into the background. An instanced variant draws many
/// copies of one mesh in one call, each with its own placement, colour and unlit flag, lit and fogged per vertex.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 tiling;
        uniform float unlit;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragTint;
        out float fragUnlit;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * tiling;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTint = vec4(1.0);
            fragUnlit = unlit;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One instance per model matrix; the matrix's bottom row, always (0, 0, 0, 1) for a placement, carries the
    // instance's colour (x, y, z) and 1 + its unlit flag (w). mvp is the view and projection only.
    // The shape meshes are flat-shaded (one normal per face), so light worked out per vertex equals light per
    // fragment; fog per vertex differs only across faces that span much of the fog's range. Doing both here
    // leaves the fragment stage one mix and few values to interpolate: on a software renderer that pays.
    private const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform float ambient;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        out vec3 fragColour;
        out float fragFog;
        void main()
        {
            mat4 model = instanceTransform;
            vec3 tint = vec3(model[0][3], model[1][3], model[2][3]);
            float unlit = model[3][3] - 1.0;
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            vec4 world = model * vec4(vertexPosition, 1.0);
            // The inverse transpose of a turned and stretched frame: each axis divided by its squared length.
            mat3 axes = mat3(model);
            mat3 normals = mat3(axes[0] / dot(axes[0], axes[0]), axes[1] / dot(axes[1], axes[1]), axes[2] / dot(axes[2], axes[2]));
            vec3 n = normalize(normals * vertexNormal);
            float direct = max(dot(n, -lightDir), 0.0);
            float sky = ambient * (0.85 + 0.15 * n.y);
            fragColour = tint * mix(sky + (1.0 - ambient) * direct, 1.0, unlit);
            fragFog = clamp((distance(world.xyz, viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            gl_Position = mvp * world;
        }
        """;

    private const string InstancedFragment = """
        #version 330
        in vec3 fragColour;
        in float fragFog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(fragColour, fogColor, fragFog * fragFog), 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragTint;
        in float fragUnlit;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec3 n = normalize(fragNormal);
            float direct = max(dot(n, -lightDir), 0.0);
            float sky = ambient * (0.85 + 0.15 * n.y);
            float light = mix(sky + (1.0 - ambient) * direct, 1.0, fragUnlit);
            vec3 colour = texel.rgb * colDiffuse.rgb * fragTint.rgb * light;
            float fog = clamp((distance(fragPosition, viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(colour, fogColor, fog * fog), texel.a * colDiffuse.a * fragTint.a);
        }
        """;

    private readonly int lightDirLoc;
    private readonly int ambientLoc;
    private readonly int unlitLoc;
    private readonly int viewPosLoc;
    private readonly int fogColorLoc;
    private readonly int fogRangeLoc;
    private readonly int tilingLoc;
    private Vector2 tiling = new(-1);
    private float unlit = -1;

    /// <summary>The shader for single draws, or with <paramref name="instanced"/> the one for instanced draws.</summary>
    public LitShader(bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(instanced ? InstancedVertex : Vertex, instanced ? InstancedFragment : Fragment);
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException("the lighting shader did not compile");
        if (instanced)
        {
            // Raylib reads the instance matrix's attribute location from the model-matrix slot.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        lightDirLoc = Raylib.GetShaderLocation(Shader, "lightDir");
        ambientLoc = Raylib.GetShaderLocation(Shader, "ambient");
        unlitLoc = Raylib.GetShaderLocation(Shader, "unlit");
        viewPosLoc = Raylib.GetShaderLocation(Shader, "viewPos");
        fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRangeLoc = Raylib.GetShaderLocation(Shader, "fogRange");
        tilingLoc = Raylib.GetShaderLocation(Shader, "tiling");
        SetTiling(Vector2.One);
        SetUnlit(false);
    }

    public Shader Shader { get; }

    /// <summary>The frame's light and view; set once per frame.</summary>
    public void SetFrame(Vector3 lightDirection, float ambientShare, Vector3 viewPosition, Vector3 fog, Vector2 fogStartEnd)
    {
        var l = Vector3.Normalize(lightDirection);
        Raylib.SetShaderValue(Shader, lightDirLoc, l, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientLoc, ambientShare, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, viewPosLoc, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColorLoc, fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRangeLoc, fogStartEnd, ShaderUniformDataType.Vec2);
    }

    /// <summary>Texture repeats across the surface; only sent when it changes.</summary>
    public void SetTiling(Vector2 value)
    {
        if (value == tiling || tilingLoc < 0) return;
        tiling = value;
        Raylib.SetShaderValue(Shader, tilingLoc, value, ShaderUniformDataType.Vec2);
    }

    /// <summary>Glowing surfaces ignore the light; only sent when it changes.</summary>
    public void SetUnlit(bool value)
    {
        var v = value ? 1f : 0f;
        if (v == unlit || unlitLoc < 0) return;
        unlit = v;
        Raylib.SetShaderValue(Shader, unlitLoc, v, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
