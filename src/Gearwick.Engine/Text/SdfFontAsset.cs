using Gearwick.Engine.Rendering;

namespace Gearwick.Engine.Text;

/// <summary>
/// A font prepared for distance-field drawing: the font and its glyph atlas, made on first use with the
/// default characters and made again when a text brings characters of the font beyond them.
/// </summary>
public sealed class SdfFontAsset : EngineObject
{
    static SdfFontAsset? _default;
    static SdfFontAsset? _fallback;
    readonly SortedSet<int> _extra = new();
    SdfFontAtlas? _atlas;
    Texture2D? _texture;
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
            _atlas = SdfFontAtlas.Build(Font, BaseSize, _extra.Count == 0 ? null : SdfFontAtlas.DefaultCharacters.Concat(_extra));
            return _atlas;
        }
    }

    /// <summary>Adds characters of the font beyond Latin-1 that the atlas lacks; the atlas and its texture are made again on next use.</summary>
    public void Include(IEnumerable<int> codepoints)
    {
        bool added = false;
        foreach (int cp in codepoints)
            if (cp > 0xFF && (_atlas == null || !_atlas.TryGetGlyph(cp, out _)) && Font.HasCharacter(cp) && _extra.Add(cp)) added = true;
        if (!added) return;
        _built = false;
        _texture?.Destroy();
        _texture = null;
    }

    /// <summary>
    /// The atlas as a texture for the shader: white, with the distance in alpha, bottom row first like
    /// every texture (so a glyph's top-origin atlas rectangle flips in v). Null when there is no atlas.
    /// </summary>
    public Texture2D? AtlasTexture
    {
        get
        {
            if (_texture is { IsAlive: true }) return _texture;
            if (Atlas is not { } atlas) return null;
            var rgba = new byte[atlas.Width * atlas.Height * 4];
            for (int y = 0; y < atlas.Height; y++)
            {
                int from = (atlas.Height - 1 - y) * atlas.Width, to = y * atlas.Width * 4;
                for (int x = 0; x < atlas.Width; x++)
                {
                    int i = to + x * 4;
                    rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                    rgba[i + 3] = atlas.Pixels[from + x];
                }
            }
            _texture = new Texture2D(atlas.Width, atlas.Height, TextureFormat.RGBA32, false, Name + " Atlas")
            {
                FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp,
            };
            _texture.LoadRawTextureData(rgba);
            _texture.Apply();
            return _texture;
        }
    }

    protected override void OnDestroyed() => _texture?.Destroy();

    /// <summary>The distance-field version of the default font.</summary>
    public static SdfFontAsset Default => _default is { IsAlive: true } d ? d : _default = new SdfFontAsset(Font.Default);

    /// <summary>The distance-field version of <see cref="Font.Fallback"/> (characters other fonts lack), or null without one.</summary>
    public static SdfFontAsset? Fallback =>
        Font.Fallback is not { } font ? null
        : _fallback is { IsAlive: true } f && f.Font == font ? f : _fallback = new SdfFontAsset(font);
}
