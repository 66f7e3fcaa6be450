namespace Gearwick.Engine.Text;

/// <summary>
/// A TrueType font asset: its file bytes (the window loads its glyph atlas from them) and the metrics
/// used to lay text out, which need no window. A font size is the pixel height from the ascender to the
/// descender line, the same meaning Raylib gives the size it draws with, so measured and drawn text agree.
/// </summary>
public sealed class Font : EngineObject
{
    /// <summary>The font the setup script installs; the default of every text.</summary>
    public const string DefaultFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    // Used when a font's data cannot be read: every glyph half an em wide, so layout still works.
    const int FallbackUnits = 1000;

    /// <summary>
    /// Fonts with Latin and CJK glyphs in one file (Debian's fonts-unifont, which the setup script
    /// installs); the first found is the fallback of every font.
    /// </summary>
    public static readonly string[] FallbackFontPaths =
    [
        "/usr/share/fonts/opentype/unifont/unifont.otf",
    ];

    static Font? _default;
    static Font? _fallback;
    static bool _fallbackSought;
    readonly TrueTypeMetrics? _metrics;

    public Font(string name, byte[] data) : base(name)
    {
        Data = data;
        try { _metrics = TrueTypeMetrics.Parse(data); }
        catch (InvalidDataException e) { LoadError = e.Message; }
    }

    /// <summary>The font file as it was given (TTF/OTF).</summary>
    public byte[] Data { get; }

    /// <summary>Why the data could not be read, or null. Such a font measures with fixed fallback metrics.</summary>
    public string? LoadError { get; }

    /// <summary>The file it was read from, when it came from a file.</summary>
    public string? SourcePath { get; private init; }

    /// <summary>Frees the glyph atlases the window made for it.</summary>
    protected override void OnDestroyed() => Rendering.Graphics.Device.Forget(this);

    public static Font FromFile(string path) =>
        new(System.IO.Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path)) { SourcePath = path };

    /// <summary>The installed default font; a fallback-metric font when the file is missing.</summary>
    public static Font Default
    {
        get
        {
            if (_default is { IsAlive: true }) return _default;
            _default = File.Exists(DefaultFontPath) ? FromFile(DefaultFontPath) : new Font("DejaVuSans", Array.Empty<byte>());
            return _default;
        }
    }

    /// <summary>The font that draws characters a font lacks (CJK among them), or null when none is installed.</summary>
    public static Font? Fallback
    {
        get
        {
            if (_fallback is { IsAlive: true }) return _fallback;
            if (_fallback == null && _fallbackSought) return null;
            _fallbackSought = true;
            _fallback = FallbackFontPaths.Where(File.Exists).Select(FromFile).FirstOrDefault(f => f.LoadError == null);
            return _fallback;
        }
    }

    /// <summary>
    /// The font that draws a character: this one when it has the glyph, else the fallback when that has
    /// it, else this one (which draws its missing-glyph mark).
    /// </summary>
    public Font For(int codepoint)
    {
        if (codepoint < 32 || HasCharacter(codepoint)) return this;
        var fallback = Fallback;
        return fallback != null && fallback != this && fallback.HasCharacter(codepoint) ? fallback : this;
    }

    int AscenderUnits => _metrics?.Ascender ?? FallbackUnits * 8 / 10;
    int DescenderUnits => _metrics?.Descender ?? -FallbackUnits * 2 / 10;
    int LineGapUnits => _metrics?.LineGap ?? 0;
    float Scale(float size) => size / (AscenderUnits - DescenderUnits);

    public bool HasCharacter(int codepoint) => _metrics?.HasGlyph(codepoint) ?? codepoint >= 32;

    /// <summary>Horizontal advance of one character at a size, in pixels.</summary>
    public float Advance(int codepoint, float size) =>
        (_metrics?.Advance(codepoint) ?? FallbackUnits / 2) * Scale(size);

    /// <summary>Distance from one baseline to the next at a size.</summary>
    public float LineHeight(float size) => (AscenderUnits - DescenderUnits + LineGapUnits) * Scale(size);

    /// <summary>Distance from the top of a line to its baseline at a size.</summary>
    public float Ascent(float size) => AscenderUnits * Scale(size);

    public float MeasureWidth(string text, float size)
    {
        float w = 0;
        foreach (int cp in CodePoints.Of(text)) w += For(cp).Advance(cp, size);
        return w;
    }
}
