using System.Numerics;
using Raylib_cs;

namespace Cobbleway.Desktop.Rendering;

/// <summary>
/// Draws as if a full-screen colour of alpha a lay over what is drawn: every colour c becomes
/// c·(1−a) + colour·a in the shader. Blending is a weighted mean and this map keeps weighted means,
/// so a frame drawn through it (opaque copies and blended sprites alike) comes out as the frame with
/// the cover blended over it, without the screen of blending the cover costs a software GL.
/// </summary>
public sealed unsafe class Dimmer : IDisposable
{
    const string Fragment330 = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 cover;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(c.rgb * (1.0 - cover.a) + cover.rgb * cover.a, c.a);
        }
        """;

    const string Fragment100 = """
        #version 100
        precision mediump float;
        varying vec2 fragTexCoord;
        varying vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 cover;
        void main()
        {
            vec4 c = texture2D(texture0, fragTexCoord) * colDiffuse * fragColor;
            gl_FragColor = vec4(c.rgb * (1.0 - cover.a) + cover.rgb * cover.a, c.a);
        }
        """;

    Shader shader;
    readonly int coverLoc = -1;
    Vector4 cover;
    bool on;

    public Dimmer()
    {
        shader = SpriteShader.LoadFragment(Fragment330, Fragment100);
        if (shader.Id == 0) return;
        coverLoc = Raylib.GetShaderLocation(shader, "cover");
        if (coverLoc < 0) { Raylib.UnloadShader(shader); shader = default; }
    }

    /// <summary>False where the shader could not be made: the cover is then drawn as it is.</summary>
    public bool Ready => shader.Id != 0 && coverLoc >= 0;

    /// <summary>The cover's colour, alpha included; what <see cref="Begin"/> draws under.</summary>
    public void Set(Color c)
    {
        if (c.R == Cover.R && c.G == Cover.G && c.B == Cover.B && c.A == Cover.A && cover.W > 0f) return;
        Cover = c;
        cover = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
        uniformSet = false;
    }

    bool uniformSet;

    /// <summary>The colour last <see cref="Set"/>.</summary>
    public Color Cover { get; private set; }

    /// <summary>What follows is drawn as under the cover, until <see cref="End"/>.</summary>
    public void Begin()
    {
        if (on || !Ready) return;
        Raylib.BeginShaderMode(shader);
        if (!uniformSet)
        {
            Vector4 v = cover;
            Raylib.SetShaderValue(shader, coverLoc, &v, ShaderUniformDataType.Vec4);
            uniformSet = true;
        }
        on = true;
    }

    public void End()
    {
        if (!on) return;
        if (Under != null) Under.Resume();
        else Raylib.EndShaderMode();
        on = false;
    }

    /// <summary>The shader drawing goes back to after <see cref="End"/>; raylib's default when none.</summary>
    public SpriteShader? Under { get; set; }

    public bool Active => on;

    /// <summary>A colour as it shows under the cover (a clear, which no shader sees).</summary>
    public Color Apply(Color c)
    {
        float k = 1f - cover.W;
        return new Color(
            (byte)Math.Clamp((int)(c.R * k + cover.X * cover.W * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.G * k + cover.Y * cover.W * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.B * k + cover.Z * cover.W * 255f + 0.5f), 0, 255),
            c.A);
    }

    public void Dispose()
    {
        if (shader.Id != 0) Raylib.UnloadShader(shader);
        shader = default;
    }
}
