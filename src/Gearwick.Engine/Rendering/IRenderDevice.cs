using System.Numerics;
using Gearwick.Engine.Text;
using Gearwick.Engine.UI;

namespace Gearwick.Engine.Rendering;

/// <summary>Camera placement for one draw: view and projection in the device's (right-handed, GL) convention.</summary>
public readonly record struct ViewState(Matrix4x4 View, Matrix4x4 Projection, Vector3 CameraPosition);

/// <summary>
/// What rendering asks of the graphics device. The window backend draws with Raylib; the headless twin
/// records the same calls so that tests can see what would have been drawn. Coordinates of pixel
/// rectangles have their origin at the bottom-left.
/// </summary>
public interface IRenderDevice
{
    bool IsHeadless { get; }

    bool SupportsFormat(RenderTextureFormat format);

    /// <summary>Whether targets with more than one sample per pixel can be drawn into and resolved.</summary>
    bool SupportsMultisampledTargets => false;

    /// <summary>Makes device storage for a target ahead of use.</summary>
    void Prepare(RenderTexture target);

    /// <summary>Frees what the device holds for a texture, mesh or shader.</summary>
    void Forget(EngineObject resource);

    void BeginFrame();

    /// <summary>Draws into the target (null: the screen) within a pixel rectangle of it.</summary>
    void SetTarget(RenderTexture? target, Rect pixelViewport);

    void Clear(bool clearDepth, bool clearColor, Color color);

    void DrawMesh(Mesh mesh, Material material, int pass, Matrix4x4 model, ViewState view);

    /// <summary>
    /// Draws world-space glyph quads alpha-blended through the distance-field text shader, sampling the
    /// atlas texture (bottom row first; the quads' atlas rectangles have their origin at the top-left).
    /// Depth is tested, not written.
    /// </summary>
    void DrawWorldText(IReadOnlyList<WorldGlyphQuad> glyphs, Texture atlas, ViewState view);

    /// <summary>
    /// Draws the source through one pass of the material over the destination (null: the screen), over
    /// all of it or over a pixel rectangle of it.
    /// </summary>
    void Blit(Texture source, RenderTexture? destination, Material material, int pass, Rect? viewport = null);

    /// <summary>Draws the UI lists in order over the screen.</summary>
    void DrawUi(IReadOnlyList<UIDrawList> lists);

    /// <summary>Copies what the screen shows now into a target.</summary>
    void CopyScreen(RenderTexture destination);

    /// <summary>
    /// RGBA bytes of a rectangle of the target (null: the screen), bottom row first. The array may come
    /// from <see cref="ByteBufferPool.Shared"/>: a caller done with it gives it back there.
    /// </summary>
    byte[] ReadPixels(RenderTexture? source, int x, int y, int width, int height);

    void EndFrame();
}
