using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Cobbleway.Desktop.Platform;
using Cobbleway.Engine;
using Raylib_cs;

namespace Cobbleway.Desktop.Rendering;

/// <summary>
/// The UI font baked at a few pixel sizes (bilinear scaling between them looks clean, one huge
/// size scaled down does not). Glyphs are looked up through a table so drawing a string walks
/// its characters without allocating.
/// </summary>
public sealed unsafe class FontSet : IDisposable, ITextMeasure
{
    static readonly int[] Sizes = { 14, 18, 24, 32, 44, 60, 80 };
    const int TableSize = 0x2200;

    struct Face
    {
        public Font font;
        public int[] glyphIndex;   // codepoint -> glyph, -1 for none
        public int fallback;
    }

    readonly Face[] faces;
    readonly bool owned;
    public readonly string description;

    FontSet(Face[] faces, bool owned, string description)
    {
        this.faces = faces;
        this.owned = owned;
        this.description = description;
    }

    /// <summary>A TrueType font from the system's font folders, or null for raylib's built-in one.</summary>
    public static string? FindSystemFont()
    {
        foreach (string candidate in FontCandidates())
            if (File.Exists(candidate)) return candidate;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // fontconfig knows where this system keeps DejaVu Sans or its nearest match.
        string? fcMatch = SystemTools.Find("fc-match");
        if (fcMatch == null) return null;
        try
        {
            var psi = new ProcessStartInfo(fcMatch) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add("DejaVu Sans:style=Book");
            using var p = Process.Start(psi);
            if (p == null) return null;
            string path = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(3000);
            string ext = Path.GetExtension(path).ToLowerInvariant();
            if (File.Exists(path) && (ext == ".ttf" || ext == ".otf")) return path;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig: fall through to the built-in font.
        }
        return null;
    }

    // Plain TrueType files only (raylib reads no font collections), in the system's own font folders.
    static IEnumerable<string> FontCandidates()
    {
        if (OperatingSystem.IsWindows())
        {
            string fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            if (fonts.Length > 0)
                foreach (string f in new[] { "segoeui.ttf", "arial.ttf", "tahoma.ttf" }) yield return Path.Combine(fonts, f);
        }
        else if (OperatingSystem.IsMacOS())
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            foreach (string dir in new[] { "/System/Library/Fonts/Supplemental", "/Library/Fonts", Path.Combine(home, "Library", "Fonts") })
                foreach (string f in new[] { "Arial.ttf", "Arial Unicode.ttf", "Verdana.ttf" }) yield return Path.Combine(dir, f);
        }
        else
        {
            yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
            yield return "/usr/share/fonts/TTF/DejaVuSans.ttf";
            yield return "/usr/share/fonts/dejavu/DejaVuSans.ttf";
        }
    }

    /// <summary>Loads the system TTF at every size, or raylib's own font when there is none (one log line either way).</summary>
    public static FontSet Load()
    {
        string? path = FindSystemFont();
        if (path != null)
        {
            int[] codepoints = Codepoints();
            var faces = new Face[Sizes.Length];
            bool ok = true;
            for (int i = 0; i < Sizes.Length; i++)
            {
                Font f = Raylib.LoadFontEx(path, Sizes[i], codepoints, codepoints.Length);
                if (f.Texture.Id == 0 || f.GlyphCount == 0) { ok = false; break; }
                f = CoverageOnly(f);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                DropGlyphImages(f);
                faces[i] = MakeFace(f);
            }
            if (ok)
            {
                long bytes = 0;
                foreach (Face face in faces)
                    bytes += (long)face.font.Texture.Width * face.font.Texture.Height * (face.font.Texture.Format == PixelFormat.UncompressedGrayscale ? 1 : 2);
                Log.Info($"Font - {path} at {Sizes.Length} sizes ({bytes / 1048576.0:0.0} MB of glyph atlases)");
                return new FontSet(faces, true, path);
            }
            for (int i = 0; i < faces.Length; i++) if (faces[i].font.Texture.Id != 0) Raylib.UnloadFont(faces[i].font);
            Log.Warning($"Font - cannot load {path}; using raylib's default font");
        }
        else
        {
            Log.Info("Font - no TTF font found on the system; using raylib's default font");
        }
        return new FontSet(new[] { MakeFace(Raylib.GetFontDefault()) }, false, "raylib default");
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        foreach (int c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7 })
            if (!list.Contains(c)) list.Add(c);
        return list.ToArray();
    }

    const int AtlasPadding = 4;   // raylib's padding around each glyph of a TTF atlas

    /// <summary>
    /// Raylib's glyph atlas is white with the glyphs' coverage as alpha, two bytes a texel, and as
    /// tall as the next power of two. The same texels come from one byte of coverage read as
    /// alpha over white, and the rows below the last glyph are never read: half the memory, or
    /// less, for the same text. Where that cannot be done, the font is kept as raylib made it.
    /// </summary>
    static Font CoverageOnly(Font f)
    {
        if (!AlphaSwizzle.Available) return f;
        Image img = Raylib.LoadImageFromTexture(f.Texture);
        try
        {
            if (img.Data == null || img.Format != PixelFormat.UncompressedGrayAlpha) return f;
            int w = img.Width, used = 0;
            for (int i = 0; i < f.GlyphCount; i++)
                used = Math.Max(used, (int)MathF.Ceiling(f.Recs[i].Y + f.Recs[i].Height) + AtlasPadding);
            int h = Math.Clamp(used, 1, img.Height);
            byte* src = (byte*)img.Data;
            byte[] coverage = new byte[w * h];
            for (int i = 0; i < coverage.Length; i++) coverage[i] = src[i * 2 + 1];
            uint id;
            fixed (byte* p = coverage) id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedGrayscale, 1);
            if (id == 0) return f;
            if (!AlphaSwizzle.Apply(id))
            {
                Rlgl.UnloadTexture(id);
                return f;
            }
            Raylib.UnloadTexture(f.Texture);
            f.Texture = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
            return f;
        }
        finally { Raylib.UnloadImage(img); }
    }

    // Raylib keeps every glyph's bitmap beside the atlas texture made from them; text is drawn
    // from the texture alone, so the bitmaps only take memory. Unloading the font later frees nothing twice.
    static void DropGlyphImages(Font f)
    {
        for (int i = 0; i < f.GlyphCount; i++)
        {
            Raylib.UnloadImage(f.Glyphs[i].Image);
            f.Glyphs[i].Image = default;
        }
    }

    static Face MakeFace(Font f)
    {
        var table = new int[TableSize];
        Array.Fill(table, -1);
        for (int i = 0; i < f.GlyphCount; i++)
        {
            int cp = f.Glyphs[i].Value;
            if (cp >= 0 && cp < TableSize) table[cp] = i;
        }
        int fallback = table['?'] >= 0 ? table['?'] : 0;
        return new Face { font = f, glyphIndex = table, fallback = fallback };
    }

    ref Face Pick(float pixelSize)
    {
        for (int i = 0; i < faces.Length; i++)
            if (faces[i].font.BaseSize >= pixelSize * 0.92f) return ref faces[i];
        return ref faces[^1];
    }

    static int Glyph(ref Face face, int cp) => cp >= 0 && cp < TableSize && face.glyphIndex[cp] >= 0 ? face.glyphIndex[cp] : face.fallback;

    static float Advance(ref Face face, int glyph)
    {
        GlyphInfo g = face.font.Glyphs[glyph];
        return g.AdvanceX != 0 ? g.AdvanceX : face.font.Recs[glyph].Width;
    }

    static int NextCodepoint(string s, ref int i)
    {
        char c = s[i++];
        if (char.IsHighSurrogate(c) && i < s.Length && char.IsLowSurrogate(s[i])) return char.ConvertToUtf32(c, s[i++]);
        return c;
    }

    /// <summary>Width of the widest line of <paramref name="text"/> at a pixel size.</summary>
    public float MeasureWidth(string text, float pixelSize)
    {
        ref Face face = ref Pick(pixelSize);
        float scale = pixelSize / face.font.BaseSize;
        float widest = 0f, line = 0f;
        for (int i = 0; i < text.Length;)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n') { widest = MathF.Max(widest, line); line = 0f; continue; }
            line += Advance(ref face, Glyph(ref face, cp)) * scale;
        }
        return MathF.Max(widest, line);
    }

    /// <summary>Width of part of one line at a size (labels that wrap or shrink ask this).</summary>
    public float MeasureWidth(string text, int start, int length, float fontSize)
    {
        if (fontSize <= 0f || length <= 0) return 0f;
        ref Face face = ref Pick(fontSize);
        int end = Math.Min(text.Length, start + length);
        return LineWidth(ref face, text, Math.Max(0, start), end, fontSize / face.font.BaseSize);
    }

    /// <summary>Draws text into a rectangle: aligned horizontally, centred vertically, lines split at '\n'.</summary>
    public void Draw(string text, Rect rect, float pixelSize, TextAlign align, Color color, Color outline, bool hasOutline)
    {
        if (pixelSize <= 0f || text.Length == 0) return;
        ref Face face = ref Pick(pixelSize);
        float scale = pixelSize / face.font.BaseSize;
        float lineHeight = pixelSize * 1.2f;
        int lines = 1;
        for (int i = 0; i < text.Length; i++) if (text[i] == '\n') lines++;
        float y = rect.y + (rect.height - lines * lineHeight) * 0.5f + (lineHeight - pixelSize) * 0.5f;
        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            float width = LineWidth(ref face, text, start, end, scale);
            float x = align switch
            {
                TextAlign.Left => rect.x,
                TextAlign.Right => rect.x + rect.width - width,
                _ => rect.x + (rect.width - width) * 0.5f,
            };
            if (hasOutline)
            {
                float o = MathF.Max(1f, pixelSize / 16f);
                for (int k = 0; k < 8; k++)
                {
                    float a = k * (MathF.PI / 4f);
                    DrawLine(ref face, text, start, end, x + MathF.Cos(a) * o, y + MathF.Sin(a) * o, scale, outline);
                }
            }
            DrawLine(ref face, text, start, end, x, y, scale, color);
            y += lineHeight;
            start = end + 1;
        }
    }

    static float LineWidth(ref Face face, string text, int start, int end, float scale)
    {
        float w = 0f;
        for (int i = start; i < end;) w += Advance(ref face, Glyph(ref face, NextCodepoint(text, ref i))) * scale;
        return w;
    }

    static void DrawLine(ref Face face, string text, int start, int end, float x, float y, float scale, Color color)
    {
        Font f = face.font;
        float pad = f.GlyphPadding;
        for (int i = start; i < end;)
        {
            int cp = NextCodepoint(text, ref i);
            int g = Glyph(ref face, cp);
            GlyphInfo info = f.Glyphs[g];
            if (cp != ' ' && cp != '\t')
            {
                Rectangle r = f.Recs[g];
                var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
                var dst = new Rectangle(x + (info.OffsetX - pad) * scale, y + (info.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
                Raylib.DrawTexturePro(f.Texture, src, dst, Vector2.Zero, 0f, color);
            }
            x += (info.AdvanceX != 0 ? info.AdvanceX : f.Recs[g].Width) * scale;
        }
    }

    public void Dispose()
    {
        if (!owned) return;
        foreach (var face in faces) Raylib.UnloadFont(face.font);
    }
}

/// <summary>Makes a one-channel texture read as white with that channel as alpha (desktop GL 3.3 and later, through the system's libGL).</summary>
static unsafe class AlphaSwizzle
{
    const uint Texture2D = 0x0DE1, SwizzleRgba = 0x8E46, SwizzleR = 0x8E42, SwizzleA = 0x8E45;
    const int One = 1, Red = 0x1903;
    static int state = -1;

    public static bool Available
    {
        get
        {
            if (state < 0)
            {
                GlVersion gl = Rlgl.GetVersion();
                state = OperatingSystem.IsLinux() && gl is GlVersion.OpenGl33 or GlVersion.OpenGl43 ? 1 : 0;
            }
            return state == 1;
        }
    }

    public static bool Apply(uint texture)
    {
        if (!Available) return false;
        try
        {
            int* mask = stackalloc int[4] { One, One, One, Red };
            int r = 0, a = 0;
            glBindTexture(Texture2D, texture);
            glTexParameteriv(Texture2D, SwizzleRgba, mask);
            // Read back: a libGL that is not the one drawing would have taken the calls for nothing.
            glGetTexParameteriv(Texture2D, SwizzleR, &r);
            glGetTexParameteriv(Texture2D, SwizzleA, &a);
            glBindTexture(Texture2D, 0);
            if (r == One && a == Red) return true;
            state = 0;
            return false;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            state = 0;
            return false;
        }
    }

    [DllImport("libGL.so.1")]
    static extern void glBindTexture(uint target, uint texture);

    [DllImport("libGL.so.1")]
    static extern void glTexParameteriv(uint target, uint pname, int* values);

    [DllImport("libGL.so.1")]
    static extern void glGetTexParameteriv(uint target, uint pname, int* values);
}
