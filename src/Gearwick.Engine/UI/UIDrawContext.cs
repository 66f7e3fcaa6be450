using System.Numerics;
using Gearwick.Engine.Rendering;

namespace Gearwick.Engine.UI;

/// <summary>What a graphic needs to add its draw items: the camera of its canvas and the list to add to.</summary>
public sealed class UIDrawContext
{
    internal UIDrawContext(UIDrawList list, Camera? camera)
    {
        List = list;
        Camera = camera;
    }

    public UIDrawList List { get; }
    public Camera? Camera { get; }

    /// <summary>The element's corners on screen (counter-clockwise from the bottom-left) and their bounds.</summary>
    public Rect ScreenCorners(Graphic g, Span<Vector2> corners) => UIGeometry.ScreenCorners(g.RectTransform, Camera, corners);

    /// <summary>
    /// A quad over the element's rectangle; <paramref name="fill"/> keeps the left (or, with
    /// <paramref name="fromRight"/>, the right) part of it and the matching part of the texture.
    /// </summary>
    public void AddQuad(Graphic g, Texture? texture, Rect uv, float fill = 1f, bool fromRight = false)
    {
        fill = Math.Clamp(float.IsFinite(fill) ? fill : 0f, 0f, 1f);
        if (fill <= 0f) return;
        Span<Vector2> c = stackalloc Vector2[4];
        ScreenCorners(g, c);
        if (fill < 1f)
        {
            // Corners are bottom-left, bottom-right, top-right, top-left: move the far edge inwards.
            if (fromRight)
            {
                c[0] = Vector2.Lerp(c[1], c[0], fill);
                c[3] = Vector2.Lerp(c[2], c[3], fill);
                uv = new Rect(uv.X + uv.Width * (1f - fill), uv.Y, uv.Width * fill, uv.Height);
            }
            else
            {
                c[1] = Vector2.Lerp(c[0], c[1], fill);
                c[2] = Vector2.Lerp(c[3], c[2], fill);
                uv = new Rect(uv.X, uv.Y, uv.Width * fill, uv.Height);
            }
        }
        List.Items.Add(new UIDrawItem
        {
            Kind = UIDrawKind.Quad, ScreenRect = UIGeometry.Bounding(c), Corners = c.ToArray(), Color = g.Color,
            Texture = texture, Uv = uv, FillAmount = fill, Material = g.Material, Source = g,
        });
    }
}
