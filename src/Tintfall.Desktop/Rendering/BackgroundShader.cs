using System.Numerics;
using Raylib_cs;

namespace Tintfall.Desktop;

/// <summary>
/// The backdrop behind the world in one full-screen pass: the camera's two colours as an eased vertical
/// gradient, a soft glow of light behind the middle of the board, sides that fall off into shade, and a
/// little noise so the dark gradients do not band. The very top and bottom keep the camera's own colours.
/// </summary>
public sealed class BackgroundShader : IDisposable
{
    private const string Fragment = """
        #version 330
        uniform vec3 topColor;
        uniform vec3 bottomColor;
        uniform vec2 resolution;
        out vec4 finalColor;

        void main()
        {
            vec2 uv = gl_FragCoord.xy / resolution;
            float t = smoothstep(0.0, 1.0, uv.y);
            vec3 color = mix(bottomColor, topColor, t);
            // Light pooled behind the board, a little above the middle, in the sky's own hue.
            vec2 d = (uv - vec2(0.5, 0.56)) * vec2(resolution.x / resolution.y, 1.0);
            float glow = exp(-dot(d, d) / 0.055);
            color += (topColor * 0.55 + vec3(0.035)) * glow;
            // Shade toward the left and right edges, none at the middle of the top and bottom.
            float side = abs(uv.x - 0.5) * 2.0;
            color *= 1.0 - 0.22 * side * side;
            float noise = fract(sin(dot(gl_FragCoord.xy, vec2(12.9898, 78.233))) * 43758.5453);
            color += (noise - 0.5) / 255.0;
            finalColor = vec4(color, 1.0);
        }
        """;

    private readonly int _top, _bottom, _resolution;

    public BackgroundShader()
    {
        Shader = Raylib.LoadShaderFromMemory(null, Fragment);
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        _top = Raylib.GetShaderLocation(Shader, "topColor");
        _bottom = Raylib.GetShaderLocation(Shader, "bottomColor");
        _resolution = Raylib.GetShaderLocation(Shader, "resolution");
    }

    public Shader Shader { get; }
    public bool IsValid { get; }

    public void Draw(Vector3 top, Vector3 bottom, int width, int height)
    {
        Raylib.SetShaderValue(Shader, _top, top, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _bottom, bottom, ShaderUniformDataType.Vec3);
        // The framebuffer may be larger than the window on a high-density screen. Raylib's render size follows a
        // resized window; rlgl's framebuffer size keeps the first one.
        var size = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (size.X <= 0 || size.Y <= 0) size = new Vector2(width, height);
        Raylib.SetShaderValue(Shader, _resolution, size, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(Shader);
        Raylib.DrawRectangle(0, 0, width, height, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
