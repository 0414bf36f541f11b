using Raylib_cs;

namespace Lanternfall.Desktop.Rendering;

/// <summary>
/// A GL program that draws draw-list vertices straight from their array: position in draw-list pixels,
/// texture coordinates, second coordinates and colour at fixed attribute slots, and one matrix from draw-list
/// pixels to the target. The plain program is texture × vertex colour; the hole mask one also multiplies the
/// alpha by the alpha of "_HollowTex" (texture unit 1) at the second coordinates (0..1 over the rectangle); the
/// trimmed one draws nothing where either second coordinate is above 1 (a quad drawn as one triangle around it).
/// </summary>
internal sealed unsafe class UIProgram : IDisposable
{
    public const uint PositionSlot = 0;
    public const uint UvSlot = 1;
    public const uint MaskUvSlot = 2;
    public const uint ColorSlot = 3;

    // llvmpipe sets up every output of the vertex program for each triangle, so the plain one has no mask.
    private const string PlainVertexSource = """
        #version 330
        layout(location = 0) in vec2 position;
        layout(location = 1) in vec2 uv;
        layout(location = 3) in vec4 color;
        uniform mat4 toTarget;
        out vec2 fragUv;
        out vec4 fragColor;
        void main()
        {
            fragUv = uv;
            fragColor = color;
            gl_Position = toTarget * vec4(position, 0.0, 1.0);
        }
        """;

    private const string MaskedVertexSource = """
        #version 330
        layout(location = 0) in vec2 position;
        layout(location = 1) in vec2 uv;
        layout(location = 2) in vec2 maskUv;
        layout(location = 3) in vec4 color;
        uniform mat4 toTarget;
        out vec2 fragUv;
        out vec2 fragMaskUv;
        out vec4 fragColor;
        void main()
        {
            fragUv = uv;
            fragMaskUv = maskUv;
            fragColor = color;
            gl_Position = toTarget * vec4(position, 0.0, 1.0);
        }
        """;

    private const string PlainSource = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragUv) * fragColor;
        }
        """;

    private const string HoleMaskSource = """
        #version 330
        in vec2 fragUv;
        in vec2 fragMaskUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D _HollowTex;
        out vec4 finalColor;
        void main()
        {
            vec4 color = texture(texture0, fragUv) * fragColor;
            float cover = texture(_HollowTex, fragMaskUv).a;
            finalColor = vec4(color.rgb, color.a * cover);
        }
        """;

    private const string TrimmedSource = """
        #version 330
        in vec2 fragUv;
        in vec2 fragMaskUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            if (fragMaskUv.x > 1.0 || fragMaskUv.y > 1.0)
            {
                discard;
            }

            finalColor = texture(texture0, fragUv) * fragColor;
        }
        """;

    private Shader shader;
    private int matrixLocation = -1;
    private int matrixVersion = -1;

    private UIProgram(Shader shader)
    {
        this.shader = shader;
        matrixLocation = Raylib.GetShaderLocation(shader, "toTarget");
        var texture = Raylib.GetShaderLocation(shader, "texture0");
        var mask = Raylib.GetShaderLocation(shader, "_HollowTex");
        GlCalls.UseProgram(shader.Id);
        if (texture >= 0)
        {
            GlCalls.Uniform1(texture, 0);
        }

        if (mask >= 0)
        {
            GlCalls.Uniform1(mask, 1);
        }

        GlCalls.UseProgram(0);
    }

    public uint Id => shader.Id;

    /// <summary>The plain program; null (logged) when it does not compile.</summary>
    public static UIProgram? Plain() => Load(PlainVertexSource, PlainSource, "The UI shader did not compile; the UI cannot be drawn.");

    /// <summary>The hole mask program; null (logged) when it does not compile.</summary>
    public static UIProgram? HoleMask() => Load(MaskedVertexSource, HoleMaskSource, "The hole mask shader did not compile; hole-cut images draw without their holes.");

    /// <summary>The trimmed program; null (logged) when it does not compile.</summary>
    public static UIProgram? Trimmed() => Load(MaskedVertexSource, TrimmedSource, "The trimmed UI shader did not compile; particles drawn as trimmed triangles are left out.");

    /// <summary>Makes the program current with the target's matrix, sending the matrix only when it changed.</summary>
    public void Use(ScreenTarget target)
    {
        GlCalls.UseProgram(shader.Id);
        if (matrixVersion != target.MatrixVersion)
        {
            var m = stackalloc float[16];
            target.WriteMatrix(new Span<float>(m, 16));
            GlCalls.UniformMatrix4(matrixLocation, 1, 0, m);
            matrixVersion = target.MatrixVersion;
        }
    }

    public void Dispose()
    {
        if (shader.Id != 0)
        {
            Raylib.UnloadShader(shader);
            shader = default;
        }
    }

    private static UIProgram? Load(string vertex, string fragment, string failure)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Lanternfall.Engine.Log.Error(failure);
            return null;
        }

        return new UIProgram(shader);
    }
}
