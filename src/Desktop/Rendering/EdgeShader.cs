using Raylib_cs;

namespace Quenzel.Desktop.Rendering;

/// <summary>
/// The frame's shader: draws text and textures exactly as the default one does, and fills shapes sent as one quad
/// each (see <see cref="ShapeQuad"/>) with their edges faded over a pixel from the distance to the outline.
/// </summary>
public sealed class EdgeShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragShape;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragShape = vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // A shape's normal holds its half size and corner radius (scaled to length 1; a negative radius marks an
    // ellipse) and its texture coordinate the point relative to the centre in half sizes. Text and textures keep
    // the normal (0, 0, 1). No branches: the software GL runs every branch for every pixel, so the distance is
    // picked by value and its change per pixel read from the screen derivative.
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragShape;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            vec4 color = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec2 hs = max(fragShape.xy, vec2(1e-6));
            float r = fragShape.z;
            vec2 q = abs(fragTexCoord * hs) - hs + r;
            float d = r < 0.0
                ? length(fragTexCoord) - 1.0
                : length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
            float perPixel = length(vec2(dFdx(d), dFdy(d)));
            float coverage = fragShape.x > 0.0 ? clamp(0.5 - d / max(perPixel, 1e-9), 0.0, 1.0) : 1.0;
            finalColor = vec4(color.rgb, color.a * coverage);
        }
        """;

    private EdgeShader(Shader shader) => Shader = shader;

    public Shader Shader { get; }

    /// <summary>Compiles the shader; none when the GL driver refuses it (shapes are then tessellated).</summary>
    public static EdgeShader? Load()
    {
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        return new EdgeShader(shader);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
