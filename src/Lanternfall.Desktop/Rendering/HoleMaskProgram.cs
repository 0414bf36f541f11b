using Raylib_cs;

namespace Lanternfall.Desktop.Rendering;

/// <summary>
/// The program of <see cref="Engine.ShaderKind.HoleMask"/>: texture × vertex colour like the default one, with
/// the alpha also multiplied by the alpha of "_HollowTex" sampled at the vertex's second texture coordinates
/// (0..1 over the graphic's rectangle). rlgl's batch has no second texture coordinate, so those travel in
/// the vertex normal, which the batch carries and no UI program otherwise uses. rlgl normalises normals,
/// so (u, v, 1) goes in and the vertex program divides by z to get (u, v) back.
/// </summary>
internal sealed class HoleMaskProgram : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec2 fragMaskCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragMaskCoord = vertexNormal.xy / vertexNormal.z;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec2 fragMaskCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D _HollowTex;
        out vec4 finalColor;
        void main()
        {
            vec4 color = texture(texture0, fragTexCoord) * fragColor;
            float cover = texture(_HollowTex, fragMaskCoord).a;
            finalColor = vec4(color.rgb, color.a * cover);
        }
        """;

    private Shader shader;
    private bool tried;
    private bool loaded;

    public int MaskLocation { get; private set; } = -1;

    /// <summary>The program, compiled on first use; false (once logged) when it does not compile.</summary>
    public bool TryGet(out Shader program)
    {
        if (!tried)
        {
            tried = true;
            Load();
        }

        program = shader;
        return loaded;
    }

    public void Dispose()
    {
        if (loaded)
        {
            Raylib.UnloadShader(shader);
            loaded = false;
        }

        tried = false;
    }

    private void Load()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Lanternfall.Engine.Log.Error("The hole mask shader did not compile; hole-cut images draw without their holes.");
            return;
        }

        MaskLocation = Raylib.GetShaderLocation(shader, "_HollowTex");
        loaded = true;
    }
}
