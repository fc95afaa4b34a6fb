namespace Tintfall.Floor;

/// <summary>
/// The floor's one simple lit program: a light term per pixel from the interpolated normal, nothing else. The floor
/// draws with it, and the fragment-cost bench prices the game's lit pixel against it, so both read it from here.
/// </summary>
public static class FloorShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float light = max(dot(normalize(fragNormal), normalize(vec3(-0.4, 0.75, 0.55))), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.45 + 0.6 * light), 1.0);
        }
        """;
}
