/*
 * A set of caches from engine objects to GL objects. Lookups such as TextureId, GetTarget,
 * GetMesh, GetShader and GetFont return the cached entry, or build and store it first; version
 * numbers or sizes kept with textures, meshes and targets tell when an entry is out of date.
 * Forget releases what one engine object holds, and Dispose releases the rest. Every path makes GL
 * calls, so both must run while the context still exists. Returned ids and structs belong to the
 * caches and can go stale at a later lookup.
 */
using System.Runtime.InteropServices;
using Gearwick.Engine.Rendering;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using RlShader = Raylib_cs.Shader;
using RlMesh = Raylib_cs.Mesh;
using RlFont = Raylib_cs.Font;

namespace Gearwick.Engine.Backends;

/// <summary>
/// What the window's GL context holds for engine objects: uploaded textures, render targets, meshes,
/// compiled shader variants and font atlases, made on first use and refreshed when the object changes.
/// Only used while the window is open.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// A framebuffer with its colour texture and depth renderbuffer. IsFloat tells what was really
    /// made, which may be 8-bit where float was asked for.
    /// </summary>
    internal sealed class Target
    {
        public uint Fbo;
        public uint ColorId;
        public uint DepthId;
        public int Width, Height;
        public bool IsFloat;
        /// <summary>The multisampled buffers draws go into (resolved into the colour texture before it is sampled), or null.</summary>
        public MultisampleBuffers? Multisample;
        /// <summary>
        /// Draws must bind this one; Fbo itself only receives the resolved image when multisampling
        /// is on.
        /// </summary>
        public uint DrawFbo => Multisample?.Fbo ?? Fbo;
    }

    sealed class UploadedTexture
    {
        public uint Id;
        /// <summary>
        /// Starting SamplerVersion at −1 makes it differ from the texture's own version, so that
        /// filter and wrap are set after the first upload.
        /// </summary>
        public int Width, Height, PixelVersion, SamplerVersion = -1;
    }

    sealed class UploadedMesh
    {
        public RlMesh Mesh;
        public int Version;
    }

    /// <summary>
    /// Kept even when compiling failed, with Ok false, so that a broken shader is not compiled
    /// again at each draw.
    /// </summary>
    internal sealed class ShaderVariant
    {
        public RlShader Shader;
        public bool Ok;
        public readonly Dictionary<int, int> Locations = new();
    }

    /// <summary>
    /// Compared by reference: two engine objects with equal content get separate GL objects. An
    /// entry keeps its engine object alive until Forget or Dispose removes it.
    /// </summary>
    readonly Dictionary<Rendering.Texture2D, UploadedTexture> _textures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<RenderTexture, Target> _targets = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Rendering.Mesh, UploadedMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<(Rendering.Shader, int, string), ShaderVariant> _shaders = new();
    readonly Dictionary<(Text.Font, int), RlFont> _fonts = new();
    /// <summary>
    /// The characters asked for in each atlas, under the same keys as _fonts. Fonts without data
    /// have no entry here.
    /// </summary>
    readonly Dictionary<(Text.Font, int), SortedSet<int>> _fontCharacters = new();
    /// <summary>
    /// Null until the first probe; the answer is then kept for the life of this object.
    /// </summary>
    bool? _floatTargets;

    /// <summary>Whether half-float colour targets can be drawn into (tried once).</summary>
    public bool FloatTargetsWork
    {
        get
        {
            if (_floatTargets is { } known) return known;
            // MakeTarget falls back to 8 bits when a float framebuffer is incomplete, so IsFloat
            // on this small throwaway target is the answer.
            var probe = MakeTarget(4, 4, true);
            _floatTargets = probe.IsFloat;
            FreeTarget(probe);
            return _floatTargets.Value;
        }
    }

    /// <summary>
    /// Samples are resolved before the id is handed out, so a shader reads what was last drawn.
    /// Null and other texture kinds give rlgl's default texture.
    /// </summary>
    public uint TextureId(Rendering.Texture texture) => texture switch
    {
        RenderTexture rt => Resolved(GetTarget(rt)).ColorId,
        Rendering.Texture2D t2 => Upload(t2),
        _ => Rlgl.GetTextureIdDefault(),
    };

    public Target GetTarget(RenderTexture rt)
    {
        bool wantFloat = rt.Format is RenderTextureFormat.RGB111110Float or RenderTextureFormat.ARGBHalf or RenderTextureFormat.DefaultHDR;
        if (_targets.TryGetValue(rt, out var t) && t.Width == rt.Width && t.Height == rt.Height)
        {
            ApplySampler(t.ColorId, rt);
            return t;
        }
        // Reached with an old target only when the size changed. It is freed first, so ids taken
        // from it earlier are no longer valid.
        if (t != null) FreeTarget(t);
        // The probe runs only if a float format is wanted, as && stops at the first false.
        t = MakeTarget(rt.Width, rt.Height, wantFloat && FloatTargetsWork);
        if (rt.AntiAliasing > 1) t.Multisample = MultisampleBuffers.TryMake(rt.Width, rt.Height, rt.AntiAliasing, t.IsFloat);
        _targets[rt] = t;
        ApplySampler(t.ColorId, rt);
        return t;
    }

    /// <summary>
    /// Leaves the default framebuffer bound, so a caller in the middle of drawing to a target must
    /// bind that target again.
    /// </summary>
    static Target MakeTarget(int w, int h, bool isFloat)
    {
        var t = new Target { Width = w, Height = h, Fbo = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(t.Fbo);
        t.ColorId = Rlgl.LoadTexture(null, w, h, isFloat ? PixelFormat.UncompressedR16G16B16A16 : PixelFormat.UncompressedR8G8B8A8, 1);
        t.DepthId = Rlgl.LoadTextureDepth(w, h, true);
        Rlgl.FramebufferAttach(t.Fbo, t.ColorId, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(t.Fbo, t.DepthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool complete = Rlgl.FramebufferComplete(t.Fbo);
        Rlgl.DisableFramebuffer();
        t.IsFloat = isFloat && complete;
        // Calls itself at most once, since the second try passes false. An 8-bit target that is
        // still incomplete is logged and returned all the same.
        if (!complete && isFloat)
        {
            FreeTarget(t);
            return MakeTarget(w, h, false);
        }
        if (!complete) EngineLog.LogError($"Render target {w}x{h} could not be made complete");
        return t;
    }

    // Unloading the framebuffer deletes its depth attachment but not its colour texture, which is ours
    // to delete: left alone, every freed target kept its colour storage for the rest of the run.
    static void FreeTarget(Target t)
    {
        t.Multisample?.Free();
        Rlgl.UnloadFramebuffer(t.Fbo);
        if (t.ColorId != 0) Rlgl.UnloadTexture(t.ColorId);
        // Cleared so that a Target still held somewhere does not carry ids that GL may give to new
        // objects.
        t.Fbo = t.ColorId = t.DepthId = 0;
    }

    /// <summary>The target with its samples resolved into its colour texture (nothing to do for a plain one).</summary>
    public static Target Resolved(Target t)
    {
        t.Multisample?.Resolve(t.Fbo, t.Width, t.Height);
        return t;
    }

    uint Upload(Rendering.Texture2D texture)
    {
        if (!_textures.TryGetValue(texture, out var up))
        {
            up = new UploadedTexture();
            _textures[texture] = up;
        }
        // Uploads on first use, after a pixel change or after a resize; otherwise the existing id
        // is returned without touching the pixels.
        if (up.Id == 0 || up.PixelVersion != texture.PixelVersion || up.Width != texture.Width || up.Height != texture.Height)
        {
            fixed (byte* p = texture.Pixels)
            {
                // At the same size the pixels are replaced in place and the id stays. A new size
                // needs a new texture and so a new id.
                if (up.Id != 0 && up.Width == texture.Width && up.Height == texture.Height)
                    Rlgl.UpdateTexture(up.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, p);
                else
                {
                    if (up.Id != 0) Rlgl.UnloadTexture(up.Id);
                    up.Id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                    // Filter and wrap belong to the GL texture object, so a new one must have them
                    // set again even if the engine's settings did not change.
                    up.SamplerVersion = -1;
                }
            }
            up.Width = texture.Width;
            up.Height = texture.Height;
            up.PixelVersion = texture.PixelVersion;
        }
        if (up.SamplerVersion != texture.SamplerVersion)
        {
            ApplySampler(up.Id, texture);
            up.SamplerVersion = texture.SamplerVersion;
        }
        return up.Id;
    }

    static void ApplySampler(uint id, Rendering.Texture texture)
    {
        // A temporary description, because Raylib's setters take a struct and not an id. One mip
        // level keeps them to filters without mipmaps.
        var rl = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Every filter mode but Point becomes bilinear, and every wrap mode but Clamp repeats.
        Raylib.SetTextureFilter(rl, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rl, texture.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
    }

    public RlMesh GetMesh(Rendering.Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var up) && up.Version == mesh.Version) return up.Mesh;
        // Non-null here means the version is out of date: the whole mesh is freed and rebuilt, not
        // patched.
        if (up != null) Raylib.UnloadMesh(up.Mesh);
        up = new UploadedMesh { Mesh = BuildMesh(mesh), Version = mesh.Version };
        // Writes the GL ids into the stored struct through the reference, so it must come before
        // the copy is returned. False asks for static buffers.
        Raylib.UploadMesh(ref up.Mesh, false);
        _meshes[mesh] = up;
        return up.Mesh;
    }

    // Raylib meshes index with 16 bits; larger meshes are drawn unindexed.
    static RlMesh BuildMesh(Rendering.Mesh mesh)
    {
        var tris = mesh.Triangles;
        bool indexed = mesh.VertexCount <= ushort.MaxValue;
        // Unindexed, each triangle corner gets its own vertex: 70000 vertices with 120000 indices
        // become 120000 vertices and 40000 triangles.
        int count = indexed ? mesh.VertexCount : tris.Length;
        int Source(int i) => indexed ? i : tris[i];
        var m = new RlMesh { VertexCount = count, TriangleCount = tris.Length / 3 };
        // Raylib's allocator is needed because UnloadMesh later frees these arrays with its
        // counterpart.
        m.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        var v = mesh.Vertices; var n = mesh.Normals; var uv = mesh.Uv; var c = mesh.Colors;
        // Colours are used only if there is one for each vertex; otherwise the pointer stays null
        // and the loop skips them.
        if (c.Length == v.Length) m.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        for (int i = 0; i < count; i++)
        {
            int s = Source(i);
            m.Vertices[i * 3] = v[s].X; m.Vertices[i * 3 + 1] = v[s].Y; m.Vertices[i * 3 + 2] = v[s].Z;
            // Vertices beyond the end of a shorter normal or UV array get an upward normal and UV
            // (0, 0).
            var nn = s < n.Length ? n[s] : System.Numerics.Vector3.UnitY;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            var t = s < uv.Length ? uv[s] : System.Numerics.Vector2.Zero;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
            if (m.Colors != null)
            {
                var (r, g, b, a) = c[s].ToBytes();
                m.Colors[i * 4] = r; m.Colors[i * 4 + 1] = g; m.Colors[i * 4 + 2] = b; m.Colors[i * 4 + 3] = a;
            }
        }
        if (indexed)
        {
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
            // The cast loses nothing: with at most 65535 vertices, the highest valid index is
            // 65534.
            for (int i = 0; i < tris.Length; i++) m.Indices[i] = (ushort)tris[i];
        }
        return m;
    }

    public ShaderVariant GetShader(Rendering.Shader shader, int pass, IReadOnlyCollection<string> keywords)
    {
        // The order of the keywords counts: "A B" and "B A" are compiled and cached as two
        // variants.
        string key = string.Join(' ', keywords);
        if (_shaders.TryGetValue((shader, pass, key), out var variant)) return variant;
        variant = new ShaderVariant();
        // GLSL wants #version ahead of everything but blanks and comments, so the source's own
        // line goes and the one added below leads.
        string body = StripVersion(shader.Source);
        string defines = "#define PASS " + pass + "\n" + string.Concat(keywords.Select(k => "#define " + k + "\n"));
        string vs = "#version 330\n#define VERTEX\n" + defines + "#line 1\n" + body;
        string fs = "#version 330\n#define FRAGMENT\n" + defines + "#line 1\n" + body;
        variant.Shader = Raylib.LoadShaderFromMemory(vs, fs);
        // Raylib hands back its default shader when compiling or linking fails, so that id counts
        // as failure too.
        variant.Ok = variant.Shader.Id != 0 && variant.Shader.Id != Rlgl.GetShaderIdDefault();
        if (!variant.Ok)
        {
            EngineLog.LogError("Shader: \"" + shader.Name + "\" (pass " + pass + ", keywords \"" + key + "\") did not compile; its draws are skipped");
            shader.IsSupported = false;
        }
        _shaders[(shader, pass, key)] = variant;
        return variant;
    }

    public int Location(ShaderVariant variant, int propertyId)
    {
        if (variant.Locations.TryGetValue(propertyId, out int loc)) return loc;
        // The result is cached even when it is −1 for a name the shader lacks, so the name is
        // looked up once for each variant.
        loc = Raylib.GetShaderLocation(variant.Shader, Rendering.Shader.PropertyName(propertyId));
        variant.Locations[propertyId] = loc;
        return loc;
    }

    /// <summary>
    /// "#version 330\nvoid main..." gives "void main...". Source without the directive comes back
    /// unchanged, and a lone version line gives an empty body.
    /// </summary>
    static string StripVersion(string source)
    {
        var trimmed = source.TrimStart();
        if (!trimmed.StartsWith("#version", StringComparison.Ordinal)) return source;
        int end = trimmed.IndexOf('\n');
        return end < 0 ? "" : trimmed[(end + 1)..];
    }

    /// <summary>
    /// The font's glyph atlas at a pixel size holding at least the given characters. The atlas starts
    /// with Latin-1 and is rebuilt with the union when a text brings characters it lacks.
    /// </summary>
    public RlFont GetFont(Text.Font font, int size, IEnumerable<int> needed)
    {
        // Clamped before the key is made, so sizes 300 and 256 share one atlas.
        size = Math.Clamp(size, 4, 256);
        var key = (font, size);
        _fonts.TryGetValue(key, out var f);
        _fontCharacters.TryGetValue(key, out var loaded);
        if (font.Data.Length == 0)
        {
            if (f.Texture.Id == 0) _fonts[key] = f = Raylib.GetFontDefault();
            return f;
        }
        List<int>? missing = null;
        // Control characters and those the font lacks are left out; counting them as missing would
        // rebuild the atlas at each call.
        foreach (int cp in needed)
            if (cp >= 32 && (loaded == null || !loaded.Contains(cp)) && font.HasCharacter(cp)) (missing ??= new()).Add(cp);
        if (f.Texture.Id != 0 && missing == null) return f;

        // The range is 32 to 255. An existing set is extended in place, so characters turned away
        // by a full atlas count as loaded afterwards and are not tried again.
        var characters = loaded ?? new SortedSet<int>(Enumerable.Range(32, 224));
        if (missing != null) characters.UnionWith(missing);
        if (characters.Count > MaxAtlasCharacters)
        {
            // A full atlas stays as it is; the characters beyond it draw as the font's fallback.
            if (f.Texture.Id != 0) return f;
            // Only a first build gets here; the set is sorted, so the lowest code points are the
            // ones kept.
            characters = new SortedSet<int>(characters.Take(MaxAtlasCharacters));
        }
        // The old atlas is freed before its replacement is made, so an RlFont returned earlier for
        // this key must not be used again. Raylib's default font is shared and stays loaded.
        if (f.Texture.Id != 0 && f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        var codepoints = characters.ToArray();
        // Raylib chooses its loader by extension. OpenType files with CFF outlines begin with
        // "OTTO"; the rest are passed as TrueType.
        string type = font.Data.Length > 4 && font.Data[0] == 'O' && font.Data[1] == 'T' ? ".otf" : ".ttf";
        f = Raylib.LoadFontFromMemory(type, font.Data, size, codepoints, codepoints.Length);
        if (f.Texture.Id == 0) f = Raylib.GetFontDefault();
        else Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _fonts[key] = f;
        _fontCharacters[key] = characters;
        return f;
    }

    // Keeps an atlas at a size the GPU takes at large font sizes.
    const int MaxAtlasCharacters = 4096;

    /// <summary>
    /// The guards remove the entry as they test for it, so an object that was never uploaded
    /// matches no case and nothing happens. An object used again later is simply uploaded anew.
    /// </summary>
    public void Forget(EngineObject resource)
    {
        switch (resource)
        {
            case Rendering.Texture2D t when _textures.Remove(t, out var up):
                if (up.Id != 0) Rlgl.UnloadTexture(up.Id);
                break;
            case RenderTexture rt when _targets.Remove(rt, out var target):
                FreeTarget(target);
                break;
            case Rendering.Mesh m when _meshes.Remove(m, out var mesh):
                Raylib.UnloadMesh(mesh.Mesh);
                break;
            case Rendering.Shader s:
                // One shader can have many variants, for its passes and keyword sets, and all go.
                // The keys are copied to an array first because the loop removes entries.
                foreach (var key in _shaders.Keys.Where(k => ReferenceEquals(k.Item1, s)).ToArray())
                {
                    // A failed variant holds no program of its own, only Raylib's default or none,
                    // so there is nothing to unload.
                    if (_shaders[key].Ok) Raylib.UnloadShader(_shaders[key].Shader);
                    _shaders.Remove(key);
                }
                break;
            case Text.Font font:
                foreach (var key in _fonts.Keys.Where(k => ReferenceEquals(k.Item1, font)).ToArray())
                {
                    if (_fonts[key].Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(_fonts[key]);
                    _fonts.Remove(key);
                    _fontCharacters.Remove(key);
                }
                break;
        }
    }

    public void Dispose()
    {
        foreach (var up in _textures.Values) if (up.Id != 0) Rlgl.UnloadTexture(up.Id);
        foreach (var t in _targets.Values) FreeTarget(t);
        foreach (var m in _meshes.Values) Raylib.UnloadMesh(m.Mesh);
        foreach (var s in _shaders.Values) if (s.Ok) Raylib.UnloadShader(s.Shader);
        uint defaultFont = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _fonts.Values) if (f.Texture.Id != defaultFont) Raylib.UnloadFont(f);
        // Emptied so that no freed id can be found again and a second Dispose has nothing left to
        // free.
        _textures.Clear(); _targets.Clear(); _meshes.Clear(); _shaders.Clear(); _fonts.Clear(); _fontCharacters.Clear();
    }
}
