namespace Gearwick.Engine.Text;

/// <summary>A font prepared for distance-field drawing: the font and its glyph atlas, made on first use.</summary>
public sealed class SdfFontAsset : EngineObject
{
    static SdfFontAsset? _default;
    SdfFontAtlas? _atlas;
    bool _built;

    public SdfFontAsset(Font font, string? name = null, int baseSize = 48) : base(name ?? font.Name + " SDF")
    {
        Font = font;
        BaseSize = baseSize > 0 ? baseSize : 48;
    }

    public Font Font { get; }
    public int BaseSize { get; }

    /// <summary>The atlas of the default characters, or null when the font cannot be read.</summary>
    public SdfFontAtlas? Atlas
    {
        get
        {
            if (_built) return _atlas;
            _built = true;
            _atlas = SdfFontAtlas.Build(Font, BaseSize);
            return _atlas;
        }
    }

    /// <summary>The distance-field version of the default font.</summary>
    public static SdfFontAsset Default => _default is { IsAlive: true } d ? d : _default = new SdfFontAsset(Font.Default);
}
