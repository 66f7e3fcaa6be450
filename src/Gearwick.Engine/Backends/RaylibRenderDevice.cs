/*
 * Implements the engine's drawing calls on the window's OpenGL context, partly through Raylib's
 * batched quad drawing and partly through direct GL calls. Shaders, meshes, fonts and targets are
 * looked up in one GpuResources object, and Bind is the single place that switches target and
 * viewport and remembers both. Raylib collects quads and draws them later with whatever target,
 * matrices and state hold at that moment, so methods flush the batch before changing any of these.
 * Materials reach a shader through ApplyUniforms, which sets plain values itself and hands
 * textures to a callback, because meshes and quads bind textures differently. A frame runs from
 * BeginFrame through SetTarget, Clear and the draw calls to EndFrame, which puts the window and
 * its top-left space back.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Gearwick.Engine.Rendering;
using Gearwick.Engine.Text;
using Gearwick.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Color = Gearwick.Engine.Color;

namespace Gearwick.Engine.Backends;

/// <summary>
/// Draws on the window's OpenGL 3.3 context. Everything uses GL's convention: the origin of targets and
/// textures is the bottom-left; the UI is drawn last in a top-left space for Raylib's text drawing.
/// Create it only after the window is open; every call after <see cref="Dispose"/> does nothing.
/// </summary>
internal sealed unsafe class RaylibRenderDevice : IRenderDevice, IDisposable
{
    // Texture slots DrawMesh binds as plain 2D textures (the others are cube maps).
    static readonly int[] MeshTextureSlots = { 0, 1, 2, 3, 4, 5, 6, 10 };
    const int MapLocationBase = 15; // the first material-map sampler location in a Raylib shader
    const uint GlColorBit = 0x4000, GlDepthBit = 0x100;

    static readonly int MainTexId = Rendering.Shader.PropertyToID("_MainTex");
    static readonly int ColorId = Rendering.Shader.PropertyToID("_Color");
    static readonly int TexelSizeId = Rendering.Shader.PropertyToID("_MainTex_TexelSize");

    readonly GpuResources _gpu = new();
    /// <summary>
    /// One Raylib material serves every mesh draw: DrawMesh rewrites its map array each time, so
    /// nothing in it carries over between draws.
    /// </summary>
    readonly Raylib_cs.Material _rlMaterial;
    /// <summary>
    /// Staging texture of CopyScreen, kept between calls and remade when the window size changes.
    /// </summary>
    Rendering.Texture2D? _screenCopy;
    /// <summary>
    /// Null until world text is first drawn. After a failed compile it holds Raylib's default
    /// shader id, which marks the failure so that it is neither retried nor logged again.
    /// </summary>
    Raylib_cs.Shader? _sdfShader;
    /// <summary>
    /// The target bound last, with its viewport below; null stands for the window. Blit and
    /// ReadPixels use it to put the binding back.
    /// </summary>
    RenderTexture? _target;
    Rect _viewport;
    bool _open = true;

    public RaylibRenderDevice()
    {
        _rlMaterial = Raylib.LoadMaterialDefault();
    }

    public bool IsHeadless => false;

    int ScreenWidth => Raylib.GetScreenWidth();
    int ScreenHeight => Raylib.GetScreenHeight();

    /// <summary>
    /// The two 8-bit formats are accepted even when the device is closed; any other format depends
    /// on whether float targets work.
    /// </summary>
    public bool SupportsFormat(RenderTextureFormat format) =>
        format is RenderTextureFormat.Default or RenderTextureFormat.ARGB32 || (_open && _gpu.FloatTargetsWork);

    /// <summary>
    /// Null until the probe has run. A closed device answers false without storing it here.
    /// </summary>
    bool? _multisample;

    /// <summary>Tried once with a small 4-sample target.</summary>
    public bool SupportsMultisampledTargets
    {
        get
        {
            if (!_open) return false;
            if (_multisample is { } known) return known;
            var probe = MultisampleBuffers.TryMake(4, 4, 4, false);
            probe?.Free();
            _multisample = probe is not null;
            return _multisample.Value;
        }
    }

    /// <summary>
    /// Called only for the effect of the lookup, so that the target's GPU side is there before the
    /// first draw needs it; the result is dropped.
    /// </summary>
    public void Prepare(RenderTexture target)
    {
        if (_open) _gpu.GetTarget(target);
    }

    public void Forget(EngineObject resource)
    {
        if (_open) _gpu.Forget(resource);
    }

    public void BeginFrame()
    {
        if (!_open) return;
        // Quads still waiting from outside the frame are drawn before the state they rely on
        // changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _target = null;
    }

    public void EndFrame()
    {
        if (!_open) return;
        Rlgl.DrawRenderBatchActive();
        // Whatever target the last camera used, the frame ends on the window with a full viewport
        // and pixel coordinates, which later Raylib drawing expects.
        Bind(null, new Rect(0, 0, ScreenWidth, ScreenHeight));
        RestoreScreenMatrices();
    }

    public void SetTarget(RenderTexture? target, Rect pixelViewport)
    {
        if (!_open) return;
        // The flush must come before Bind, or quads queued for the old target would land in the
        // new one.
        Rlgl.DrawRenderBatchActive();
        Bind(target, pixelViewport);
    }

    /// <summary>
    /// Callers flush the batch first; this method does not. A destroyed target counts as null and
    /// selects the window.
    /// </summary>
    void Bind(RenderTexture? target, Rect viewport)
    {
        _target = target is { IsAlive: true } ? target : null;
        _viewport = viewport;
        if (_target is null) Rlgl.DisableFramebuffer();
        else
        {
            var bound = _gpu.GetTarget(_target);
            Rlgl.EnableFramebuffer(bound.DrawFbo);
            // Marked at bind time, not per draw, since MultisampleBuffers.Resolve returns at once
            // unless Dirty is set. Without this mark the colour texture would keep its old
            // content.
            if (bound.Multisample is { } samples) samples.Dirty = true;
        }
        // Fractions are cut off and a side is at least 1 pixel, so a viewport 0.4 wide becomes 1
        // wide.
        Rlgl.Viewport((int)viewport.X, (int)viewport.Y, Math.Max(1, (int)viewport.Width), Math.Max(1, (int)viewport.Height));
        // Only the scissor box is set here; the test itself is switched on just for the duration
        // of Clear.
        Gl.Scissor((int)viewport.X, (int)viewport.Y, Math.Max(1, (int)viewport.Width), Math.Max(1, (int)viewport.Height));
    }

    public void Clear(bool clearDepth, bool clearColor, Gearwick.Engine.Color color)
    {
        if (!_open || !(clearDepth || clearColor)) return;
        Rlgl.DrawRenderBatchActive();
        // The scissor box keeps the clear inside the camera's viewport.
        Gl.Enable(Gl.ScissorTest);
        Gl.ClearColor(color.R, color.G, color.B, color.A);
        // GL skips a depth clear while depth writes are masked, so the mask has to be opened
        // first.
        Rlgl.EnableDepthMask();
        Gl.Clear((clearColor ? GlColorBit : 0) | (clearDepth ? GlDepthBit : 0));
        Gl.Disable(Gl.ScissorTest);
    }

    public void DrawMesh(Rendering.Mesh mesh, Rendering.Material material, int pass, Matrix4x4 model, ViewState view)
    {
        // Dead or empty meshes are dropped before any shader is looked up or state is touched.
        if (!_open || !mesh.IsAlive || mesh.TriangleCount == 0) return;
        var variant = _gpu.GetShader(material.Shader, pass, material.Keywords);
        if (!variant.Ok) return;
        Rlgl.DrawRenderBatchActive();
        // System.Numerics keeps translation in the last row, while Raylib expects it in the last
        // column, so matrices are transposed on the way in.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Rlgl.EnableDepthTest();
        // Transparent materials test depth but leave it unwritten, so what lies behind them still draws.
        if (material.RenderQueue >= 3000) Rlgl.DisableDepthMask();
        else Rlgl.EnableDepthMask();

        var shader = variant.Shader;
        // The location array is reached through a pointer shared with the cached variant, so
        // entries from an earlier draw are still in it. With -1 Raylib has no sampler to set for
        // that map.
        for (int i = 0; i < 12; i++) shader.Locs[MapLocationBase + i] = -1;
        var maps = _rlMaterial.Maps;
        for (int i = 0; i < 12; i++) maps[i].Texture = default;
        int slot = 0;
        ApplyUniforms(variant, material, texture =>
        {
            // There are eight plain 2D slots, so a ninth texture is ignored. The third texture
            // gets map 2 and location entry 17; the eighth gets map 10 and entry 25, stepping over
            // the cube map slots.
            if (slot >= MeshTextureSlots.Length) return;
            int map = MeshTextureSlots[slot++];
            // Raylib binds a map by its Id alone when drawing a mesh, so the 1 by 1 size is only a
            // filler and need not match the texture.
            maps[map].Texture = new Raylib_cs.Texture2D { Id = _gpu.TextureId(texture.Texture), Width = 1, Height = 1, Mipmaps = 1 };
            shader.Locs[MapLocationBase + map] = texture.Location;
        });
        // Raylib multiplies this colour into its own diffuse tint, so white leaves the material's
        // colour as it is.
        maps[0].Color = RlColor.White;
        // A struct copy takes the shader, so _rlMaterial keeps its own, while the map array filled
        // above is shared by pointer.
        var m = _rlMaterial;
        m.Shader = shader;
        Raylib.DrawMesh(_gpu.GetMesh(mesh), m, Matrix4x4.Transpose(model));
        // Depth testing goes off and depth writing back on, the state that quad drawing and the
        // next mesh start from.
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
    }

    public void DrawWorldText(IReadOnlyList<WorldGlyphQuad> glyphs, Rendering.Texture atlas, ViewState view)
    {
        if (!_open || glyphs.Count == 0 || !atlas.IsAlive || SdfShaderProgram is not { } shader) return;
        uint atlasId = _gpu.TextureId(atlas);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        Rlgl.EnableDepthTest();
        // Glyph quads are mostly see-through, so they are hidden by nearer geometry but write no
        // depth; otherwise the empty part of one quad could cut into its neighbour.
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Raylib.BeginShaderMode(shader);
        Rlgl.SetTexture(atlasId);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var glyph in glyphs)
        {
            var (r, g, b, a) = glyph.Color.ToBytes();
            // The quads' atlas rectangles count rows from the top; the texture is bottom row first.
            float u0 = glyph.Uv.XMin, u1 = glyph.Uv.XMax, vTop = 1f - glyph.Uv.YMin, vBottom = 1f - glyph.Uv.YMax;
            Rlgl.Color4ub(r, g, b, a);
            // Corners go counter-clockwise from the bottom-left. A glyph with Uv.YMin 0.25 and
            // YMax 0.5 has its top at v 0.75 and its bottom at v 0.5.
            Rlgl.TexCoord2f(u0, vBottom); Rlgl.Vertex3f(glyph.BottomLeft.X, glyph.BottomLeft.Y, glyph.BottomLeft.Z);
            Rlgl.TexCoord2f(u1, vBottom); Rlgl.Vertex3f(glyph.BottomRight.X, glyph.BottomRight.Y, glyph.BottomRight.Z);
            Rlgl.TexCoord2f(u1, vTop); Rlgl.Vertex3f(glyph.TopRight.X, glyph.TopRight.Y, glyph.TopRight.Z);
            Rlgl.TexCoord2f(u0, vTop); Rlgl.Vertex3f(glyph.TopLeft.X, glyph.TopLeft.Y, glyph.TopLeft.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive(); // while the camera's matrices and depth state still hold
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
    }

    // The text shader runs on Raylib's default vertex stage; made once, null when it does not compile.
    Raylib_cs.Shader? SdfShaderProgram
    {
        get
        {
            if (_sdfShader is { } made) return made.Id == Rlgl.GetShaderIdDefault() ? null : made;
            // Raylib reads the source as a C string, and GetBytes adds no terminator, so the zero
            // is appended by hand.
            var source = System.Text.Encoding.UTF8.GetBytes(SdfShader.FragmentSource + "\0");
            Raylib_cs.Shader shader;
            fixed (byte* fs = source) shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
            _sdfShader = shader;
            // Raylib hands back its default shader when compiling fails, so that id means failure
            // just as 0 does.
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            {
                _sdfShader = shader with { Id = Rlgl.GetShaderIdDefault() };
                EngineLog.LogError("Shader: the distance-field text shader did not compile; world text is not drawn");
                return null;
            }
            int tint = Raylib.GetShaderLocation(shader, "colDiffuse");
            if (tint >= 0) Raylib.SetShaderValue(shader, tint, Vector4.One, ShaderUniformDataType.Vec4);
            return shader;
        }
    }

    public void Blit(Rendering.Texture source, RenderTexture? destination, Rendering.Material material, int pass, Rect? viewport = null)
    {
        if (!_open || !source.IsAlive) return;
        var variant = _gpu.GetShader(material.Shader, pass, material.Keywords);
        if (!variant.Ok) return;
        // Blit can be called in the middle of a camera's drawing, so the current binding is saved
        // here and restored at the end.
        var (previous, previousViewport) = (_target, _viewport);
        Rlgl.DrawRenderBatchActive();
        var dest = destination is { IsAlive: true } d ? d : null;
        // Without a viewport the whole destination is covered, measured in its own pixels.
        var area = viewport ?? (dest is null ? new Rect(0, 0, ScreenWidth, ScreenHeight) : new Rect(0, 0, dest.Width, dest.Height));
        Bind(dest, area);
        // The projection maps 0 to 1 on both axes onto the viewport, so the unit quad below fills
        // it whatever its size.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, 1, 0, 1, -1, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        // With blending off the shader's output replaces the destination, alpha included, instead
        // of mixing with it.
        Rlgl.DisableColorBlend();

        var shader = variant.Shader;
        Raylib.BeginShaderMode(shader);
        int mainLoc = _gpu.Location(variant, MainTexId);
        // Raylib's batch puts the quad's texture on the sampler named by this entry, so _MainTex
        // receives the source. Writing it after BeginShaderMode works because Raylib holds the
        // same array.
        shader.Locs[MapLocationBase] = mainLoc;
        uint mainId = _gpu.TextureId(source);
        ApplyUniforms(variant, material, texture =>
        {
            // The source argument always supplies _MainTex, so a main texture set on the material
            // is passed over here.
            if (texture.PropertyId == MainTexId) return;
            Rlgl.SetUniformSampler(texture.Location, _gpu.TextureId(texture.Texture));
        });
        // Set after ApplyUniforms so that it wins over a value from the globals or the material. A
        // 256 by 128 source gives (1/256, 1/128, 256, 128).
        SetVector(variant, TexelSizeId, new Vector4(1f / source.Width, 1f / source.Height, source.Width, source.Height));
        Rlgl.SetTexture(mainId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(1, 0);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(1, 1);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 1);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Leaving the shader flushes the batch, so the quad is drawn while the destination is
        // still bound and blending still off. Blending and the old target may only come back after
        // it.
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Bind(previous, previousViewport);
    }

    public void DrawUi(IReadOnlyList<UIDrawList> lists)
    {
        if (!_open) return;
        Rlgl.DrawRenderBatchActive();
        int h = ScreenHeight;
        Bind(null, new Rect(0, 0, ScreenWidth, h));
        RestoreScreenMatrices();
        Rlgl.DisableDepthTest();
        // There is no depth test here, so order decides what is on top: later lists, and later
        // items within a list, cover earlier ones.
        foreach (var list in lists)
            foreach (var item in list.Items)
            {
                if (item.Kind == UIDrawKind.Quad) DrawQuad(item, h);
                else DrawText(item, h);
            }
        Rlgl.DrawRenderBatchActive();
    }

    void DrawQuad(UIDrawItem item, int screenHeight)
    {
        // Four explicit corners allow shapes other than an upright rectangle; with any other count
        // the item's ScreenRect is used, in the same order as the texture corners below.
        var corners = item.Corners.Length == 4 ? item.Corners : new[]
        {
            new Vector2(item.ScreenRect.XMin, item.ScreenRect.YMin), new Vector2(item.ScreenRect.XMax, item.ScreenRect.YMin),
            new Vector2(item.ScreenRect.XMax, item.ScreenRect.YMax), new Vector2(item.ScreenRect.XMin, item.ScreenRect.YMax),
        };
        var uv = item.Uv;
        Span<Vector2> uvs = stackalloc Vector2[4]
        {
            new(uv.XMin, uv.YMin), new(uv.XMax, uv.YMin), new(uv.XMax, uv.YMax), new(uv.XMin, uv.YMax),
        };
        var (r, g, b, a) = item.Color.ToBytes();
        // When the material is missing, destroyed or its shader is not usable, the quad still
        // draws with the current default shader, and EndShaderMode is skipped.
        bool custom = item.Material is { IsAlive: true } && BeginUiMaterial(item.Material);
        // Raylib's default texture is a single white pixel, so an item without a live texture
        // becomes a plain fill in its own colour.
        Rlgl.SetTexture(item.Texture is { IsAlive: true } t ? _gpu.TextureId(t) : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, a);
        // Counter-clockwise on screen: bottom-left, bottom-right, top-right, top-left (y flipped to top-left space).
        for (int i = 0; i < 4; i++)
        {
            Rlgl.TexCoord2f(uvs[i].X, uvs[i].Y);
            // UI points grow upwards while the matrices count from the top: on a 720 high screen y
            // 100 becomes 620.
            Rlgl.Vertex2f(corners[i].X, screenHeight - corners[i].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (custom) Raylib.EndShaderMode();
    }

    // A UI element with its own material draws through that material's first pass; the element's
    // texture is its _MainTex and its colour the vertex colour.
    bool BeginUiMaterial(Rendering.Material material)
    {
        var variant = _gpu.GetShader(material.Shader, 0, material.Keywords);
        if (!variant.Ok) return false;
        var shader = variant.Shader;
        Raylib.BeginShaderMode(shader);
        shader.Locs[MapLocationBase] = _gpu.Location(variant, MainTexId);
        ApplyUniforms(variant, material, texture =>
        {
            if (texture.PropertyId != MainTexId) Rlgl.SetUniformSampler(texture.Location, _gpu.TextureId(texture.Texture));
        });
        return true;
    }

    void DrawText(UIDrawItem item, int screenHeight)
    {
        if (item.Font is not { } font || item.Glyphs.Count == 0) return;
        // The atlas is made at a whole size of at least 1, yet glyphs are drawn at the exact size:
        // 17.6 uses the atlas for 18, scaled down slightly.
        int size = Math.Max(1, (int)MathF.Round(item.FontSize));
        var rlFont = _gpu.GetFont(font, size, item.Glyphs.Where(g => g.Font is null).Select(g => g.Codepoint));
        // Glyphs from a fallback font draw from that font's atlas, made with the characters the item needs.
        Dictionary<Text.Font, Raylib_cs.Font>? fallbacks = null;
        foreach (var glyph in item.Glyphs)
        {
            if (glyph.Codepoint is ' ' or '\n' or '\t') continue;
            var drawWith = rlFont;
            // A glyph without a font of its own stops at the first test and keeps the main font.
            // Otherwise the lookup fills drawWith, and a miss makes the font once per item, with
            // all characters the item takes from it.
            if (glyph.Font is { } other && !(fallbacks ??= new()).TryGetValue(other, out drawWith))
                fallbacks[other] = drawWith = _gpu.GetFont(other, size, item.Glyphs.Where(g => g.Font == other).Select(g => g.Codepoint));
            var (r, g, b, a) = glyph.Color.ToBytes();
            Raylib.DrawTextCodepoint(drawWith, glyph.Codepoint, new Vector2(glyph.TopLeft.X, screenHeight - glyph.TopLeft.Y), item.FontSize,
                new RlColor(r, g, b, a));
        }
    }

    /// <summary>
    /// Returns RGBA bytes, bottom row first, with x and y counted from the bottom-left. Pixels
    /// outside the source stay zero, and a negative size counts as empty. The buffer is rented from
    /// the shared pool, and a caller can return it there as CopyScreen does.
    /// </summary>
    public byte[] ReadPixels(RenderTexture? source, int x, int y, int width, int height)
    {
        var result = ByteBufferPool.Shared.Rent(Math.Max(0, width) * Math.Max(0, height) * 4, clear: true);
        if (!_open || width <= 0 || height <= 0) return result;
        Rlgl.DrawRenderBatchActive();
        int fullW, fullH;
        byte* data;
        bool topFirst;
        RenderTexture? temporary = null;
        if (source is null)
        {
            fullW = ScreenWidth; fullH = ScreenHeight;
            // The screen is read from the window's own framebuffer, whatever target is bound.
            var bound = _target;
            if (bound is not null) Rlgl.DisableFramebuffer();
            data = Rlgl.ReadScreenPixels(fullW, fullH);
            if (bound is not null) Rlgl.EnableFramebuffer(_gpu.GetTarget(bound).DrawFbo);
            // ReadScreenPixels has already turned the image over, so its first row in memory is
            // the top one; texture reads keep GL's bottom-first order.
            topFirst = true;
        }
        else
        {
            var target = GpuResources.Resolved(_gpu.GetTarget(source));
            if (target.IsFloat)
            {
                // Float targets are read through an 8-bit copy.
                temporary = RenderTexture.GetTemporary(source.Width, source.Height);
                // Blit restores the current target afterwards, so this read does not disturb a
                // camera in progress.
                Blit(source, temporary, BuiltinCopy(source), 0);
                target = _gpu.GetTarget(temporary);
            }
            fullW = target.Width; fullH = target.Height;
            data = (byte*)Rlgl.ReadTexturePixels(target.ColorId, fullW, fullH, PixelFormat.UncompressedR8G8B8A8);
            topFirst = false;
        }
        if (data == null) return result;
        for (int row = 0; row < height; row++)
        {
            int sy = y + row;
            // The cast turns negatives into huge numbers, so one comparison checks both ends. With
            // y at -2, the first two rows are skipped and row 2 takes source row 0.
            if ((uint)sy >= (uint)fullH) continue;
            // For a 720 high screen, source row 0 lies at memory row 719.
            int memoryRow = topFirst ? fullH - 1 - sy : sy;
            for (int col = 0; col < width; col++)
            {
                int sx = x + col;
                if ((uint)sx >= (uint)fullW) continue;
                int from = (memoryRow * fullW + sx) * 4, to = (row * width + col) * 4;
                result[to] = data[from]; result[to + 1] = data[from + 1]; result[to + 2] = data[from + 2]; result[to + 3] = data[from + 3];
            }
        }
        // The pixels were allocated by Raylib in native memory, which the garbage collector does
        // not free.
        Raylib.MemFree(data);
        if (temporary != null) RenderTexture.ReleaseTemporary(temporary);
        return result;
    }

    /// <summary>
    /// The copy goes through main memory: window pixels are read back, uploaded to the staging
    /// texture and drawn into the destination, scaled if the sizes differ.
    /// </summary>
    public void CopyScreen(RenderTexture destination)
    {
        if (!_open) return;
        int w = ScreenWidth, h = ScreenHeight;
        var pixels = ReadPixels(null, 0, 0, w, h);
        if (_screenCopy is not { IsAlive: true } || _screenCopy.Width != w || _screenCopy.Height != h)
        {
            _screenCopy?.Destroy();
            _screenCopy = new Rendering.Texture2D(w, h, TextureFormat.RGBA32, false, "ScreenCopy");
        }
        _screenCopy.LoadRawTextureData(pixels);
        ByteBufferPool.Shared.Return(pixels);
        _screenCopy.Apply();
        Blit(_screenCopy, destination, BuiltinCopy(_screenCopy), 0);
    }

    static Rendering.Material BuiltinCopy(Rendering.Texture source)
    {
        var copy = new Rendering.Material(Rendering.Shader.Find("Hidden/BlitCopy")!);
        copy.MainTexture = source;
        return copy;
    }

    // Globals first, then the material's own values, which win. Textures go to the callback with their location.
    void ApplyUniforms(GpuResources.ShaderVariant variant, Rendering.Material material, Action<(int PropertyId, int Location, Rendering.Texture Texture)> bindTexture)
    {
        // Textures are collected before any is bound, so a material's texture replaces a global
        // one of the same id instead of using up a second slot.
        var textures = new Dictionary<int, Rendering.Texture>();
        foreach (var p in Rendering.Shader.Globals.All) SetProperty(variant, p, textures);
        // This comes after the globals, so a material without its own _Color draws white even when
        // a global _Color is set.
        if (!material.HasProperty(ColorId)) SetVector(variant, ColorId, Vector4.One);
        foreach (var p in material.Properties.All) SetProperty(variant, p, textures);
        if (!textures.ContainsKey(MainTexId))
        {
            int loc = _gpu.Location(variant, MainTexId);
            // A shader that samples _MainTex gets white when none is set, so multiplying by it
            // changes nothing.
            if (loc >= 0) bindTexture((MainTexId, loc, WhiteTexture));
        }
        foreach (var (id, texture) in textures)
        {
            // A negative location means this variant has no such uniform, so the texture is left
            // out and takes no slot.
            int loc = _gpu.Location(variant, id);
            if (loc >= 0) bindTexture((id, loc, texture));
        }
    }

    void SetProperty(GpuResources.ShaderVariant variant, ShaderProperty p, Dictionary<int, Rendering.Texture> textures)
    {
        if (p.Kind == ShaderPropertyKind.Texture)
        {
            // A missing or destroyed texture removes the entry, so a material's empty slot also
            // hides the global texture of that id; for _MainTex the white one then steps in.
            if (p.Texture is { IsAlive: true } t) textures[p.Id] = t;
            else textures.Remove(p.Id);
            return;
        }
        int loc = _gpu.Location(variant, p.Id);
        if (loc < 0) return;
        // A float travels in the X part of the value; all remaining kinds are sent as four
        // components.
        if (p.Kind == ShaderPropertyKind.Float) Raylib.SetShaderValue(variant.Shader, loc, p.Value.X, ShaderUniformDataType.Float);
        else Raylib.SetShaderValue(variant.Shader, loc, p.Value, ShaderUniformDataType.Vec4);
    }

    void SetVector(GpuResources.ShaderVariant variant, int id, Vector4 value)
    {
        int loc = _gpu.Location(variant, id);
        if (loc >= 0) Raylib.SetShaderValue(variant.Shader, loc, value, ShaderUniformDataType.Vec4);
    }

    Rendering.Texture2D? _white;
    Rendering.Texture2D WhiteTexture
    {
        get
        {
            // Made on first use and again if it has been destroyed in the meantime.
            if (_white is { IsAlive: true }) return _white;
            _white = new Rendering.Texture2D(1, 1, TextureFormat.RGBA32, false, "White");
            _white.SetPixel(0, 0, Gearwick.Engine.Color.White);
            _white.Apply();
            return _white;
        }
    }

    void RestoreScreenMatrices()
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Bottom is the screen height and top is 0, so y grows downwards in pixels, as Raylib's
        // text drawing needs.
        Rlgl.Ortho(0, ScreenWidth, ScreenHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>
    /// Must run while the window is still open, since freeing needs its GL context;
    /// RaylibBackend.Dispose calls it before CloseWindow. A second call returns at once.
    /// </summary>
    public void Dispose()
    {
        if (!_open) return;
        _gpu.Dispose();
        // The default shader belongs to Raylib, so the id that marks a failed compile must not be
        // unloaded here.
        if (_sdfShader is { } sdf && sdf.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(sdf);
        Raylib.MemFree(_rlMaterial.Maps); // only the map array: the shader and textures in it are not its own
        _open = false;
    }
}
