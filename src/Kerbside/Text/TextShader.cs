using Raylib_cs;

namespace Kerbside.Desktop.Text;

/// <summary>
/// The shader of the interface's letters. A letter is its atlas picture's alpha in the letter's colour, as
/// raylib draws it. An outline quad carries its width in its texture coordinates: shifted right by
/// 2 × (1 + steps) + <see cref="Margin"/>, where steps is the width in atlas pixels times
/// <see cref="ReachSteps"/>; the shader takes the shift off again and covers every pixel nearer the letter's
/// edge than that width, by the distances kept in the atlas's grey channel (see <see cref="OutlineField"/>).
/// </summary>
internal static class TextShader
{
    /// <summary>Outline widths are told apart in quarters of an atlas pixel.</summary>
    public const float ReachSteps = 4f;

    /// <summary>Keeps a letter's own coordinates (0 to 1) well inside their band of the shift.</summary>
    public const float Margin = 0.25f;

    private const string VertexCode = """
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

    private static readonly string FragmentCode = $$"""
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            float band = floor(uv.x * 0.5);
            if (band < 1.0)
            {
                finalColor = vec4(fragColor.rgb, fragColor.a * texture(texture0, uv).a) * colDiffuse;
                return;
            }
            uv.x -= 2.0 * band + {{Margin.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture)}};
            float reach = (band - 1.0) / {{ReachSteps.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)}};
            vec4 texel = texture(texture0, uv);
            float d = (1.0 - texel.r) * {{UiFont.OutlineRange.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture)}};
            // smoothed over about one window pixel
            float w = max(fwidth(d) * 0.7, 0.05);
            float a = clamp((reach - d) / w + 0.5, 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * max(a, texel.a)) * colDiffuse;
        }
        """;

    /// <summary>The shader, or null (with a log line) when it does not compile: outlines are then shifted copies.</summary>
    public static Shader? Load() => Kerbside.Desktop.Rendering.ShaderCode.Compile(VertexCode, FragmentCode, "the text shader did not compile: outlines are drawn as shifted copies");
}
