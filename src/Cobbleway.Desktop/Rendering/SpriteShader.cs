using Raylib_cs;

namespace Cobbleway.Desktop.Rendering;

/// <summary>
/// The shader every 2D quad of a frame is drawn with: the texel times the vertex colour. Raylib's
/// default shader also multiplies by a material colour, which 2D drawing always leaves white; that
/// one uniform keeps a software GL off its fast path for simple textured quads, where a textured
/// quad costs about as much as a plain copy. Same arithmetic otherwise, so the same pictures.
/// </summary>
public sealed class SpriteShader : IDisposable
{
    const string Fragment330 = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    const string Fragment100 = """
        #version 100
        precision mediump float;
        varying vec2 fragTexCoord;
        varying vec4 fragColor;
        uniform sampler2D texture0;
        void main()
        {
            gl_FragColor = texture2D(texture0, fragTexCoord) * fragColor;
        }
        """;

    /// <summary>Set to 1 to draw with raylib's default shader (the reference this one is compared with).</summary>
    public const string OffVariable = "COBBLEWAY_DEFAULT_SHADER";

    Shader shader;
    bool on;

    public SpriteShader()
    {
        if (Environment.GetEnvironmentVariable(OffVariable) == "1") return;
        shader = LoadFragment(Fragment330, Fragment100);
    }

    /// <summary>
    /// A fragment shader over raylib's vertex shader, in the source that fits the GL in use;
    /// <c>default</c> where there is none or it does not build.
    /// </summary>
    internal static Shader LoadFragment(string glsl330, string glsl100)
    {
        GlVersion gl = Rlgl.GetVersion();
        string? fs = gl is GlVersion.OpenGl33 or GlVersion.OpenGl43 ? glsl330 : gl == GlVersion.OpenGlEs20 ? glsl100 : null;
        if (fs == null) return default;
        Shader s = Raylib.LoadShaderFromMemory(null, fs);
        // A shader that fails to build comes back as the default one.
        return Raylib.IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault() ? s : default;
    }

    /// <summary>False where the shader could not be made (the default shader draws then).</summary>
    public bool Ready => shader.Id != 0;

    /// <summary>What follows is drawn with this shader until <see cref="End"/>; another shader begun meanwhile hands back to it through <see cref="Resume"/>.</summary>
    public void Begin()
    {
        if (!Ready) return;
        Raylib.BeginShaderMode(shader);
        on = true;
    }

    /// <summary>After another shader: this one again if it was on, else raylib's default.</summary>
    public void Resume()
    {
        if (on) Raylib.BeginShaderMode(shader);
        else Raylib.EndShaderMode();
    }

    public void End()
    {
        if (!on) return;
        Raylib.EndShaderMode();
        on = false;
    }

    public void Dispose()
    {
        if (shader.Id != 0) Raylib.UnloadShader(shader);
        shader = default;
    }
}
