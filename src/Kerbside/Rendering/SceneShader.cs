using System.Numerics;
using Kerbside.Engine.Core;
using Kerbside.Engine.Rendering;
using Raylib_cs;
using Material = Kerbside.Engine.Rendering.Material;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The one shader of the street: vertex colour times material colour, a soft sun (half-Lambert, so that
/// faces turned away from the sun keep their shape instead of going flat), a sky-and-ground ambient,
/// emission, and distance fog, worked out at the corners of the triangles. Works in raylib's mirrored
/// (right-handed) space.
/// </summary>
internal sealed class SceneShader : IDisposable
{
    // Lit and fogged per corner, not per pixel: the street's faces are flat (their corners share one
    // normal), so the light comes out the same, and where the pixels are shaded on the processor the
    // per-pixel work was most of the frame. Only the colour and the fog amount are blended over a face.
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 tint;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        out vec4 fragColor;
        out float fragFog;
        void main()
        {
            vec4 base = vertexColor * tint;
            vec3 color = base.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                float wrap = dot(n, -lightDir) * 0.5 + 0.5;
                float diffuse = wrap * wrap;
                // Ambient from above is a little brighter than from the ground.
                vec3 amb = ambient * mix(0.75, 1.1, n.y * 0.5 + 0.5);
                color = base.rgb * (amb + lightColor * diffuse);
                // A soft shoulder instead of a hard clip keeps sunlit colours from washing out.
                color = mix(color, 1.0 - exp(-color), smoothstep(0.6, 1.6, max(color.r, max(color.g, color.b))));
            }
            fragColor = vec4(color + emission, base.a);
            fragFog = 0.0;
            if (fogRange.y > fogRange.x)
            {
                vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
                float f = clamp((distance(position, viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                fragFog = f * f * (3.0 - 2.0 * f);
            }
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec4 fragColor;
        in float fragFog;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(mix(fragColor.rgb, fogColor, fragFog), fragColor.a);
        }
        """;

    private readonly int _tint;
    private readonly int _emission;
    private readonly int _unlit;
    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _ambient;
    private readonly int _viewPos;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private Raylib_cs.Material _material;
    private bool _disposed;

    public SceneShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error("the scene shader did not compile: the street is drawn unlit");
        }
        _tint = Raylib.GetShaderLocation(Shader, "tint");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    public Raylib_cs.Material Material => _material;

    /// <summary>Light, camera and fog of the frame; vectors already mirrored into raylib's space.</summary>
    public void SetFrame(RenderFrame frame, Vector3 lightDirection, Vector3 viewPosition)
    {
        var l = lightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, _lightDir, l, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, Rgb(frame.LightColor) * MathF.Max(0, frame.LightIntensity), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, Rgb(frame.Ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, Rgb(frame.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, new Vector2(frame.FogStart, frame.FogEnd), ShaderUniformDataType.Vec2);
    }

    /// <summary>The light of a model drawn in the interface, in its own space; no fog there.</summary>
    public void SetModelLight(Vector3 lightDirection, Kerbside.Engine.Core.Color light, Kerbside.Engine.Core.Color ambient)
    {
        var l = lightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        Raylib.SetShaderValue(Shader, _lightDir, l, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, Rgb(light), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, Rgb(ambient), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, Vector2.Zero, ShaderUniformDataType.Vec2);
    }

    public void SetMaterial(Material material) => SetMaterial(material, Kerbside.Engine.Core.Color.White);

    /// <summary>The material with its colour multiplied by a tint (a faded interface model).</summary>
    public void SetMaterial(Material material, Kerbside.Engine.Core.Color tint)
    {
        var c = material.Color * tint;
        Raylib.SetShaderValue(Shader, _tint, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _emission, Rgb(material.Emission), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _unlit, material.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
    }

    private static Vector3 Rgb(Kerbside.Engine.Core.Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        // Frees the material's maps and our shader (raylib keeps its default texture).
        Raylib.UnloadMaterial(_material);
    }
}
