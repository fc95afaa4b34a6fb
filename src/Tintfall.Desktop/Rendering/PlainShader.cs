using Raylib_cs;

namespace Tintfall.Desktop;

/// <summary>
/// A program that only samples its texture, nothing multiplied in: what brings a picture up to the window. A
/// software rasteriser (Mesa's llvmpipe) recognises it and, into a picture without depth, draws an upright quad of
/// it on a path of its own that works on the pixels' bytes, several times quicker than its general one.
/// </summary>
public sealed class PlainShader : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;

        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    public PlainShader()
    {
        Shader = Raylib.LoadShaderFromMemory(null, Fragment);
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
    }

    public Shader Shader { get; }
    public bool IsValid { get; }

    public void Dispose()
    {
        if (IsValid) Raylib.UnloadShader(Shader);
    }
}
