using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The shader of the interface's flat shapes (panels, buttons, icons, dims): their vertex colour and nothing
/// else. raylib's default shader samples its one white pixel for every pixel of a shape, and where the pixels
/// are shaded on the processor a screen of panels pays a quarter more for it.
/// </summary>
internal static class FlatShapeShader
{
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor * colDiffuse;
        }
        """;

    /// <summary>The shader, or null (with a log line) when it does not compile: shapes then use raylib's own.</summary>
    public static Shader? Load() => ShaderCode.Compile(VertexCode, FragmentCode, "the shape shader did not compile: shapes are drawn with raylib's own");
}
