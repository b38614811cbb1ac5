using Raylib_cs;

namespace Cellblast.Desktop.Rendering;

/// <summary>
/// Unlit colour (material colour times vertex colour): silhouettes and glowing materials. The lighting shader's flat
/// mode gives the same colour, but under software GL every vertex still pays for the whole lighting program, so
/// these draws use this one. Both place vertices with the same invariant expression, so a shape drawn by one and
/// then by the other lands on exactly the same depths.
/// </summary>
public sealed class FlatShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        out vec4 fragColor;
        invariant gl_Position;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragColor = colDiffuse * vertexColor;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public FlatShader() => Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);

    public Shader Shader { get; }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
