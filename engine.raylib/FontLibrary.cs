using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>
/// The program's fonts: DejaVu Sans (regular and bold) found through fontconfig, loaded once with the
/// characters the game shows (Latin text, arrows, the sun symbol), falling back to Raylib's built-in font.
/// Also the window's <see cref="ITextMeasurer"/>, so layout measures with the glyphs that are drawn.
/// Finding the files and rasterising the atlases is CPU work that <see cref="Prepare"/>
/// does on a worker thread, started before the window opens; only the upload waits for the window.
/// </summary>
public sealed class FontLibrary : ITextMeasurer, IDisposable
{
    /// <summary>Pixel size the atlases are rasterised at; drawn sizes scale from it (mipmapped).</summary>
    public const int AtlasSize = 64;

    public RlFont Regular { get; private set; }
    public RlFont Bold { get; private set; }
    /// <summary>True when a TrueType file was loaded (false: Raylib's built-in font).</summary>
    public bool IsTrueType { get; private set; }
    public string? RegularPath { get; private set; }

    private readonly FontGlyphs _regular = new(), _bold = new();
    private bool _ownsRegular, _ownsBold;

    /// <summary>Every character the atlases hold besides printable ASCII and Latin-1.</summary>
    [NoStaticReset("a table nobody writes")]
    public static readonly int[] ExtraCodepoints =
    {
        0x2190, 0x2191, 0x2192, 0x2193, // ← ↑ → ↓
        0x2600, 0x2605, 0x2665, 0x2713, 0x2715, // ☀ ★ ♥ ✓ ✕
        0x2022, 0x2026, 0x20AC, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, // • … € – — ‘ ’ “ ”
    };

    /// <summary>Loads the fonts; needs an open window (textures are uploaded).</summary>
    public static FontLibrary Load() => Load(Prepare());

    /// <summary>
    /// Finds and rasterises the faces on worker threads (no window needed): the upright faces, then the
    /// oblique ones for italic text, which <see cref="Get(bool, bool)"/> uploads on first use.
    /// </summary>
    public static PreparedFonts Prepare()
    {
        Task<PreparedFace?> regular = Task.Run(() => PreparedFace.Rasterise("DejaVu Sans", null));
        Task<PreparedFace?> bold = Task.Run(() => PreparedFace.Rasterise("DejaVu Sans:bold", regular));
        // The oblique faces come after the upright ones, which the window waits for, so they do not compete for cores.
        Task upright = Task.WhenAll(regular, bold);
        Task<PreparedFace?> italic = upright.ContinueWith(_ => PreparedFace.Rasterise("DejaVu Sans:oblique", regular), TaskScheduler.Default);
        Task<PreparedFace?> boldItalic = upright.ContinueWith(_ => PreparedFace.Rasterise("DejaVu Sans:bold:oblique", regular), TaskScheduler.Default);
        return new PreparedFonts(regular, bold, italic, boldItalic);
    }

    /// <summary>Uploads prepared faces (waiting for their rasterising when it is not done yet); needs an open window.</summary>
    public static FontLibrary Load(PreparedFonts prepared)
    {
        var lib = new FontLibrary { _prepared = prepared };
        PreparedFace? regular = PreparedFonts.Face(prepared.Regular);
        if (regular != null && regular.TryUpload(out RlFont r))
        {
            lib.Regular = r;
            lib._ownsRegular = true;
            lib.IsTrueType = true;
            lib.RegularPath = regular.Path;
        }
        else
        {
            Debug.LogWarning("DejaVu Sans was not found through fontconfig; text uses Raylib's built-in font");
            lib.Regular = RL.GetFontDefault();
        }
        PreparedFace? bold = PreparedFonts.Face(prepared.Bold);
        if (lib.IsTrueType && bold != null && bold.TryUpload(out RlFont b))
        {
            lib.Bold = b;
            lib._ownsBold = true;
        }
        else lib.Bold = lib.Regular;
        lib._regular.Read(lib.Regular);
        lib._bold.Read(lib.Bold);
        return lib;
    }

    private PreparedFonts? _prepared;

    private static int[] Codepoints()
    {
        var list = new List<int>(256);
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(ExtraCodepoints);
        return list.ToArray();
    }

    internal static int[] AtlasCodepoints() => Codepoints();

    /// <summary>The file fontconfig picks for a pattern, or null when fontconfig is missing or finds nothing usable.</summary>
    public static string? FindFontFile(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using Process? p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(5000)) { p.Kill(); return null; }
            bool trueType = file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return p.ExitCode == 0 && trueType && File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public RlFont Get(bool bold) => bold ? Bold : Regular;

    private RlFont? _italic, _boldItalic;
    private bool _ownsItalic, _ownsBoldItalic;

    /// <summary>
    /// The face for a style. Oblique faces are loaded on first use (they share the upright faces' advances,
    /// so measuring needs no italic variant); without them the upright face is drawn.
    /// </summary>
    public RlFont Get(bool bold, bool italic)
    {
        if (!italic) return Get(bold);
        if (bold) return _boldItalic ??= LoadOblique(_prepared?.BoldItalic, Bold, ref _ownsBoldItalic);
        return _italic ??= LoadOblique(_prepared?.Italic, Regular, ref _ownsItalic);
    }

    private RlFont LoadOblique(Task<PreparedFace?>? face, RlFont upright, ref bool owns)
    {
        if (!IsTrueType || face == null || PreparedFonts.Face(face) is not { } f0 || f0.Path == RegularPath || !f0.TryUpload(out RlFont f)) return upright;
        owns = true;
        var glyphs = new FontGlyphs();
        glyphs.Read(f);
        _obliqueGlyphs[f.Texture.Id] = glyphs;
        return f;
    }

    private readonly Dictionary<uint, FontGlyphs> _obliqueGlyphs = new();

    /// <summary>Glyph placement in the atlas of a style's face (oblique faces have atlases of their own).</summary>
    public GlyphQuad Glyph(int codepoint, bool bold, bool italic)
    {
        if (!italic) return Glyph(codepoint, bold);
        RlFont f = Get(bold, true);
        return _obliqueGlyphs.TryGetValue(f.Texture.Id, out FontGlyphs? g) ? g.Quad(codepoint) : Glyph(codepoint, bold);
    }

    // ----- measuring -----

    public float Advance(int codepoint, float fontSize, bool bold)
    {
        FontGlyphs g = bold ? _bold : _regular;
        return g.Advance(codepoint) * fontSize / g.BaseSize;
    }

    public float LineHeight(float fontSize) => fontSize * (IsTrueType ? 1.17f : 1.2f);

    /// <summary>Glyph atlas rectangle and placement of a codepoint (missing ones map to '?').</summary>
    public GlyphQuad Glyph(int codepoint, bool bold) => (bold ? _bold : _regular).Quad(codepoint);

    public float BaseSize(bool bold) => (bold ? _bold : _regular).BaseSize;

    // ----- drawing (2D, window pixels from the top-left) -----

    /// <summary>Draws one line at <paramref name="topLeft"/> (Raylib screen coordinates) with no allocation.</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, RlColor color, bool bold = false, bool italic = false)
    {
        RlFont font = Get(bold, italic);
        FontGlyphs g = bold ? _bold : _regular;
        float x = topLeft.X;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp != ' ' && cp != '\t') RL.DrawTextCodepoint(font, g.Has(cp) ? cp : '?', new Vector2(x, topLeft.Y), fontSize, color);
            x += g.Advance(cp) * fontSize / g.BaseSize;
        }
    }

    public void Dispose()
    {
        _prepared?.Release();
        if (_ownsRegular) RL.UnloadFont(Regular);
        if (_ownsBold) RL.UnloadFont(Bold);
        if (_ownsItalic && _italic is RlFont i) RL.UnloadFont(i);
        if (_ownsBoldItalic && _boldItalic is RlFont bi) RL.UnloadFont(bi);
        _ownsRegular = _ownsBold = _ownsItalic = _ownsBoldItalic = false;
    }
}

/// <summary>The faces being found and rasterised for a <see cref="FontLibrary"/> (see <see cref="FontLibrary.Prepare"/>).</summary>
public sealed class PreparedFonts
{
    internal readonly Task<PreparedFace?> Regular, Bold, Italic, BoldItalic;

    internal PreparedFonts(Task<PreparedFace?> regular, Task<PreparedFace?> bold, Task<PreparedFace?> italic, Task<PreparedFace?> boldItalic)
    {
        Regular = regular;
        Bold = bold;
        Italic = italic;
        BoldItalic = boldItalic;
    }

    /// <summary>The face once rasterised (waiting for it), or null when it could not be (the failure is logged).</summary>
    internal static PreparedFace? Face(Task<PreparedFace?> task)
    {
        try { return task.Result; }
        catch (AggregateException e)
        {
            Debug.LogWarning("a font could not be prepared: " + e.InnerException?.Message);
            return null;
        }
    }

    /// <summary>Frees what was rasterised and never uploaded.</summary>
    internal void Release()
    {
        foreach (Task<PreparedFace?> t in new[] { Regular, Bold, Italic, BoldItalic })
            if (t.IsCompletedSuccessfully) t.Result?.Release();
    }
}

/// <summary>
/// One face rasterised on the CPU: the glyphs and their atlas image with its mipmaps (Raylib's font loading
/// without the upload), made on a worker thread; the texture is made on the window's thread.
/// </summary>
internal sealed unsafe class PreparedFace
{
    public readonly string Path;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private readonly int _count;
    private RlImage _atlas;

    private PreparedFace(string path, GlyphInfo* glyphs, Rectangle* recs, int count, RlImage atlas)
    {
        Path = path;
        _glyphs = glyphs;
        _recs = recs;
        _count = count;
        _atlas = atlas;
    }

    /// <summary>The face fontconfig picks for <paramref name="pattern"/>, rasterised; null when none is found or it
    /// is the same file as <paramref name="sameAs"/>'s (then the upright face serves).</summary>
    public static PreparedFace? Rasterise(string pattern, Task<PreparedFace?>? sameAs)
    {
        string? path = FontLibrary.FindFontFile(pattern);
        if (path == null) return null;
        if (sameAs != null && PreparedFonts.Face(sameAs)?.Path == path) return null;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        int[] cps = FontLibrary.AtlasCodepoints();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = RL.LoadFontData(d, data.Length, FontLibrary.AtlasSize, c, cps.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        RlImage atlas = RL.GenImageFontAtlas(glyphs, &recs, cps.Length, FontLibrary.AtlasSize, GlyphPadding, 0);
        if (atlas.Data == null)
        {
            RL.UnloadFontData(glyphs, cps.Length);
            return null;
        }
        return new PreparedFace(path, glyphs, recs, cps.Length, WithMipmaps(atlas));
    }

    /// <summary>
    /// The atlas with its mipmap chain, each level the 2 x 2 average of the one above (what the GPU's mipmap
    /// generation makes): made here, on the worker, because a software rasteriser compiles a shader for its
    /// first mipmap generation, which took the main thread some 150 ms. Other formats keep one level (the GPU
    /// makes their mipmaps).
    /// </summary>
    private static RlImage WithMipmaps(RlImage atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1) return atlas;
        const int Bpp = 2;
        int levels = 1;
        long total = (long)atlas.Width * atlas.Height * Bpp;
        for (int w = atlas.Width, h = atlas.Height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * Bpp;
        }
        byte* data = (byte*)RL.MemAlloc((uint)total);
        byte* src = (byte*)atlas.Data;
        int sw = atlas.Width, sh = atlas.Height;
        Buffer.MemoryCopy(src, data, total, (long)sw * sh * Bpp);
        src = data;
        byte* dst = data + (long)sw * sh * Bpp;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    for (int c = 0; c < Bpp; c++)
                    {
                        int sum = src[(y0 * sw + x0) * Bpp + c] + src[(y0 * sw + x1) * Bpp + c] + src[(y1 * sw + x0) * Bpp + c] + src[(y1 * sw + x1) * Bpp + c];
                        dst[(y * dw + x) * Bpp + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            src = dst;
            dst += (long)dw * dh * Bpp;
            sw = dw;
            sh = dh;
        }
        var withMips = new RlImage { Data = data, Width = atlas.Width, Height = atlas.Height, Mipmaps = levels, Format = atlas.Format };
        RL.UnloadImage(atlas);
        return withMips;
    }

    // Raylib's padding around each glyph in its atlases.
    private const int GlyphPadding = 4;

    /// <summary>Makes the font (its atlas uploaded with its mipmaps, filtered trilinear); once.</summary>
    public bool TryUpload(out RlFont font)
    {
        font = default;
        if (_glyphs == null) return false;
        RlTexture tex = RL.LoadTextureFromImage(_atlas);
        RL.UnloadImage(_atlas);
        _atlas = default;
        if (tex.Id == 0)
        {
            Release();
            return false;
        }
        if (tex.Mipmaps <= 1) RL.GenTextureMipmaps(ref tex);
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        font = new RlFont { BaseSize = FontLibrary.AtlasSize, GlyphCount = _count, GlyphPadding = GlyphPadding, Glyphs = _glyphs, Recs = _recs, Texture = tex };
        // The font owns them now (Raylib frees them when it is unloaded).
        _glyphs = null;
        _recs = null;
        return true;
    }

    public void Release()
    {
        if (_atlas.Data != null) RL.UnloadImage(_atlas);
        _atlas = default;
        if (_glyphs != null) RL.UnloadFontData(_glyphs, _count);
        if (_recs != null) RL.MemFree(_recs);
        _glyphs = null;
        _recs = null;
    }
}

/// <summary>Where one glyph sits in its atlas and how it is placed relative to the pen (pixels at the atlas size).</summary>
public readonly record struct GlyphQuad(Rectangle Source, float OffsetX, float OffsetY, float Advance);

/// <summary>Per-font glyph table read once from Raylib's font, so measuring never calls native code.</summary>
internal sealed class FontGlyphs
{
    private readonly Dictionary<int, int> _index = new();
    private GlyphQuad[] _quads = Array.Empty<GlyphQuad>();
    private int _question;
    public float BaseSize = 1;

    public unsafe void Read(RlFont font)
    {
        BaseSize = Math.Max(1, font.BaseSize);
        _quads = new GlyphQuad[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo gi = font.Glyphs[i];
            Rectangle rec = font.Recs[i];
            float adv = gi.AdvanceX != 0 ? gi.AdvanceX : rec.Width;
            _quads[i] = new GlyphQuad(rec, gi.OffsetX, gi.OffsetY, adv);
            _index.TryAdd(gi.Value, i);
        }
        _question = _index.TryGetValue('?', out int q) ? q : 0;
    }

    public bool Has(int cp) => _index.ContainsKey(cp);

    public float Advance(int cp)
    {
        if (cp == '\t') cp = ' ';
        return _quads.Length == 0 ? BaseSize * 0.5f : _quads[_index.TryGetValue(cp, out int i) ? i : _question].Advance;
    }

    public GlyphQuad Quad(int cp) => _quads.Length == 0 ? default : _quads[_index.TryGetValue(cp, out int i) ? i : _question];
}
