using Kerbside.Engine.Core;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>The game's own shaders, compiled from their source.</summary>
internal static class ShaderCode
{
    /// <summary>The compiled shader, or null with a warning saying what the game does without it.</summary>
    public static Shader? Compile(string vertexCode, string fragmentCode, string without)
    {
        var shader = Raylib.LoadShaderFromMemory(vertexCode, fragmentCode);
        if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault())
        {
            return shader;
        }
        Log.Warning(without);
        return null;
    }
}
