using Gearwick.Engine.Rendering;

namespace Gearwick.Engine.UI;

public enum ImageType { Simple = 0, Filled = 3 }

/// <summary>0 fills from the left edge, 1 from the right edge.</summary>
public enum FillOrigin { Left = 0, Right = 1 }

/// <summary>
/// A sprite stretched over its rectangle (or a plain quad in its colour without one). A filled image
/// draws only <see cref="FillAmount"/> of its width, horizontally.
/// </summary>
public class Image : Graphic
{
    [SerializeField] float fillAmount = 1f;

    public Sprite? Sprite;

    public ImageType Type = ImageType.Simple;

    public FillOrigin FillOrigin = FillOrigin.Left;

    /// <summary>0..1; used when <see cref="Type"/> is filled.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    protected internal override void PopulateDrawItems(UIDrawContext context)
    {
        var sprite = Alive(Sprite) ? Sprite : null;
        var uv = sprite?.TextureRect ?? new Rect(0, 0, 1, 1);
        float fill = Type == ImageType.Filled ? fillAmount : 1f;
        context.AddQuad(this, sprite?.Texture, uv, fill, FillOrigin == FillOrigin.Right);
    }
}
