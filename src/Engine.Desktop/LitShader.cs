using System.Numerics;
using QuokkaHops.Engine.Logging;
using QuokkaHops.Engine.Rendering;
using Raylib_cs;

namespace QuokkaHops.Engine.Desktop;

/// <summary>
/// The mesh shader: texture times material colour, shaded by one directional light with Lambert's cosine law
/// plus an ambient term; unlit materials skip the shading.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 surface = texture(texture0, fragTexCoord) * colDiffuse;
            if (unlit == 1)
            {
                finalColor = surface;
                return;
            }
            float facing = max(dot(normalize(fragNormal), -lightDirection), 0.0);
            finalColor = vec4(surface.rgb * (ambientColor + lightColor * facing), surface.a);
        }
        """;

    private readonly int lightDirectionLoc;
    private readonly int lightColorLoc;
    private readonly int ambientLoc;
    private readonly int unlitLoc;

    public LitShader()
    {
        Shader = Load();
        lightDirectionLoc = Raylib.GetShaderLocation(Shader, "lightDirection");
        lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientLoc = Raylib.GetShaderLocation(Shader, "ambientColor");
        unlitLoc = Raylib.GetShaderLocation(Shader, "unlit");
    }

    public Shader Shader { get; }

    /// <summary>Without a light the scene is lit evenly from the front, so it is never black.</summary>
    public void SetLight(DirectionalLight? light)
    {
        Vector3 direction = light is null ? Vector3.UnitZ : Vector3.Normalize(light.Direction);
        Vector3 color = light is null ? new Vector3(0.6f) : Rgb(light.Color) * light.Intensity;
        Vector3 ambient = light is null ? new Vector3(0.4f) : Rgb(light.Ambient);
        Raylib.SetShaderValue(Shader, lightDirectionLoc, direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, lightColorLoc, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
    }

    public void SetUnlit(bool unlit) => Raylib.SetShaderValue(Shader, unlitLoc, unlit ? 1 : 0, ShaderUniformDataType.Int);

    public void Dispose() => Raylib.UnloadShader(Shader);

    /// <summary>
    /// The window library hands back an empty shader (id 0) when the driver fails to build one, as has been seen
    /// under a loaded virtual display, and drawing with it crashes inside the library. One more try, then the
    /// library's plain shader, so meshes are still drawn (unlit), and the log says so.
    /// </summary>
    private static unsafe Shader Load()
    {
        for (int attempt = 0; attempt < 2; attempt++)
        {
            Shader shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
            if (shader.Id != 0)
            {
                return shader;
            }
        }

        Log.Error("window: the lit shader could not be built; meshes are drawn with the plain shader");
        return Raylib.LoadShaderFromMemory((sbyte*)null, (sbyte*)null);
    }

    private static Vector3 Rgb(Rendering.Color c) => new(c.R, c.G, c.B);
}
