using Gearwick.Engine.Rendering;

namespace Gearwick.Engine.UI;

/// <summary>A texture (a render target, for instance) drawn over its rectangle.</summary>
public class RawImage : Graphic
{
    public Texture? Texture;

    /// <summary>The part of the texture shown, in texture coordinates (origin bottom-left).</summary>
    public Rect UvRect = new(0, 0, 1, 1);

    protected internal override void PopulateDrawItems(UIDrawContext context) =>
        context.AddQuad(this, Alive(Texture) ? Texture : null, UvRect);
}
