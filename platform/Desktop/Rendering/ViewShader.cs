using Raylib_cs;

namespace net.Tallowfen.Platform.Desktop.Rendering;

/// <summary>
/// The one shader the views are drawn with. Text passes through as raylib draws it (texture
/// times colour). A shape is a single quad whose pixels work out their own coverage from the
/// shape's distance field, which gives smooth edges at any size with four vertices per shape:
/// the vertex's texture coordinate is its offset from the shape's centre in pixels, the normal's
/// direction carries the half size, and the position's Z carries the kind and one measure
/// (corner radius or ring thickness). Plain geometry (triangles) carries its own edge fade.
/// </summary>
internal sealed class ViewShader : IDisposable
{
    /// <summary>Z values of one kind lie in [kind × KindStep, kind × KindStep + 65535/8 pixels].</summary>
    public const float KindStep = 65536f;

    /// <summary>The Z component the half size is divided by in the normal.</summary>
    public const float NormalScale = 1024f;

    public const int RoundedRect = 1;
    public const int Ellipse = 2;
    public const int Ring = 3;
    public const int Plain = 4;

    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec4 fragShape;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            float code = vertexPosition.z;
            float kind = floor((code + 0.5) / 65536.0);
            if (kind < 0.5)
            {
                fragShape = vec4(0.0);
            }
            else
            {
                vec2 hs = vertexNormal.z > 1e-6 ? vertexNormal.xy / vertexNormal.z * 1024.0 : vec2(0.0);
                fragShape = vec4(hs, kind, (code - kind * 65536.0) / 8.0);
            }
            gl_Position = mvp * vec4(vertexPosition.xy, -0.5, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 fragShape;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        // Distance to an ellipse, good near its outline (where the coverage is decided).
        float ellipseDistance(vec2 p, vec2 r)
        {
            r = max(r, vec2(1e-3));
            float k0 = length(p / r);
            float k1 = length(p / (r * r));
            return k1 > 1e-6 ? k0 * (k0 - 1.0) / k1 : -min(r.x, r.y);
        }

        void main()
        {
            float kind = fragShape.z;
            if (kind < 0.5)
            {
                finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
                return;
            }
            if (kind > 3.5)
            {
                finalColor = fragColor;
                return;
            }
            vec2 p = fragTexCoord;
            vec2 hs = fragShape.xy;
            float d;
            if (kind < 1.5)
            {
                float r = min(fragShape.w, min(hs.x, hs.y));
                vec2 q = abs(p) - hs + r;
                d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
            }
            else if (kind < 2.5)
            {
                d = ellipseDistance(p, hs);
            }
            else
            {
                d = max(ellipseDistance(p, hs), -ellipseDistance(p, hs - fragShape.w));
            }
            finalColor = vec4(fragColor.rgb, fragColor.a * clamp(0.5 - d, 0.0, 1.0));
        }
        """;

    private readonly Shader shader;

    public ViewShader()
    {
        shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new DisplayUnavailableException("The display's OpenGL cannot compile the game's shader (OpenGL 3.3 is needed).");
        }
    }

    public void Begin() => Raylib.BeginShaderMode(shader);

    public void End() => Raylib.EndShaderMode();

    public void Dispose() => Raylib.UnloadShader(shader);
}
