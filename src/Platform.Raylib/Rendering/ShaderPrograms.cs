/*
 * Builds GLSL programs that share one vertex shader and one fragment opening and differ only in a
 * short body that recolours the texel. The constructor runs Compile for four variants and stores
 * each result under its enum value; the indexer hands it out by reference, with its uniform
 * locations. Construction and Dispose both call into GL, so both need the window's context alive.
 */
using Raylib_cs;
using Zantor.Platform.Diagnostics;
using Zantor.Platform.Rendering;
using RlShader = Raylib_cs.Shader;

namespace Zantor.Platform.Raylib.Rendering;

/// <summary>The GLSL 330 programs behind <see cref="ShaderProgram"/>, compiled once per window.</summary>
internal sealed class ShaderPrograms : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Ends inside an open main: Compile appends a body that edits c, then writes finalColor and
    /// closes the brace. The clip runs before the body, so Opaque still drops texels whose alpha
    /// was below alphaClip.
    /// </summary>
    private const string FragmentHead = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float fillPhase;
        uniform vec4 fillColor;
        uniform float alphaClip;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            if (c.a < alphaClip) discard;
        """;

    /// <summary>
    /// Indexed by the enum's numeric value, so the values must run from 0 without gaps.
    /// </summary>
    private readonly Program[] m_Programs = new Program[Enum.GetValues<ShaderProgram>().Length];

    public readonly struct Program
    {
        public Program(RlShader shader)
        {
            Shader = shader;
            // Only the Flash body reads fillPhase and fillColor; elsewhere the lookup can give -1,
            // Raylib's answer for a uniform it does not find.
            FillPhase = Raylib_cs.Raylib.GetShaderLocation(shader, "fillPhase");
            FillColor = Raylib_cs.Raylib.GetShaderLocation(shader, "fillColor");
            AlphaClip = Raylib_cs.Raylib.GetShaderLocation(shader, "alphaClip");
        }

        public RlShader Shader { get; }

        public int FillPhase { get; }

        public int FillColor { get; }

        public int AlphaClip { get; }
    }

    public ShaderPrograms()
    {
        m_Programs[(int)ShaderProgram.Default] = Compile(ShaderProgram.Default, "");
        m_Programs[(int)ShaderProgram.Gray] = Compile(ShaderProgram.Gray, "float l = dot(c.rgb, vec3(0.299, 0.587, 0.114)); c.rgb = vec3(l);");
        m_Programs[(int)ShaderProgram.Flash] = Compile(ShaderProgram.Flash, "c.rgb = mix(c.rgb, fillColor.rgb, fillPhase);");
        m_Programs[(int)ShaderProgram.Opaque] = Compile(ShaderProgram.Opaque, "c.a = 1.0;");
    }

    public ref readonly Program this[ShaderProgram p] => ref m_Programs[(int)p];

    public void Dispose()
    {
        foreach (var p in m_Programs)
        {
            // A failed compile can leave Raylib's own default program here, which Raylib still
            // draws with and must release itself.
            if (p.Shader.Id != 0 && p.Shader.Id != Rlgl.GetShaderIdDefault())
            {
                Raylib_cs.Raylib.UnloadShader(p.Shader);
            }
        }
    }

    private static Program Compile(ShaderProgram which, string body)
    {
        var shader = Raylib_cs.Raylib.LoadShaderFromMemory(Vertex, FragmentHead + "\n" + body + "\nfinalColor = c;\n}\n");
        if (!Raylib_cs.Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            PlatformLog.Error($"Shader program {which} did not compile; its elements draw with the default program");
        }

        return new Program(shader);
    }
}
