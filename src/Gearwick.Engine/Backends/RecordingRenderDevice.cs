using System.Numerics;
using Gearwick.Engine.Text;
using Gearwick.Engine.UI;

namespace Gearwick.Engine.Rendering;

public enum RenderCommandKind { SetTarget, Clear, DrawMesh, Blit, DrawUi, DrawWorldText }

/// <summary>One call the headless device received.</summary>
public sealed record RenderCommand(RenderCommandKind Kind)
{
    public RenderTexture? Target { get; init; }
    public Rect Viewport { get; init; }
    public Color Color { get; init; }
    public bool ClearDepth { get; init; }
    public bool ClearColor { get; init; }
    public Mesh? Mesh { get; init; }
    public Material? Material { get; init; }
    public int Pass { get; init; }
    public Matrix4x4 Model { get; init; }
    public ViewState View { get; init; }
    public Texture? Source { get; init; }
    public IReadOnlyList<UIDrawItem>? UiItems { get; init; }
    public IReadOnlyList<WorldGlyphQuad>? Glyphs { get; init; }
    /// <summary>The material's values and keywords as they were at the call (blits only).</summary>
    public IReadOnlyList<ShaderProperty>? Values { get; init; }
    public IReadOnlyList<string>? Keywords { get; init; }

    public Vector4 Value(string name) => Values?.FirstOrDefault(v => v.Name == name).Value ?? Vector4.Zero;
}

/// <summary>
/// The headless graphics device: draws nothing and records every call of the current frame in
/// <see cref="Commands"/> (the previous frame's stay in <see cref="LastFrame"/>). It tracks one colour
/// per target, the last clear colour (blits copy it along), which is what pixel reads return.
/// </summary>
public sealed class RecordingRenderDevice : IRenderDevice
{
    static readonly object Screen = new();
    readonly Dictionary<object, Color> _contents = new(ReferenceEqualityComparer.Instance);
    List<RenderCommand> _commands = new();
    RenderTexture? _target;

    /// <summary>True unless a test has it stand in for a window's device.</summary>
    public bool IsHeadless { get; init; } = true;

    /// <summary>Whether it claims multisampled targets; false unless a test says otherwise.</summary>
    public bool SupportsMultisampledTargets { get; init; }

    public List<RenderCommand> Commands => _commands;
    public IReadOnlyList<RenderCommand> LastFrame { get; private set; } = Array.Empty<RenderCommand>();

    /// <summary>Formats this device claims to support; all of them unless a test says otherwise.</summary>
    public HashSet<RenderTextureFormat> SupportedFormats { get; } = new(Enum.GetValues<RenderTextureFormat>());

    public bool SupportsFormat(RenderTextureFormat format) => SupportedFormats.Contains(format);

    public void Prepare(RenderTexture target) { }

    public void Forget(EngineObject resource) => _contents.Remove(resource);

    public void BeginFrame() => _commands = new List<RenderCommand>();

    public void EndFrame() => LastFrame = _commands;

    public void SetTarget(RenderTexture? target, Rect pixelViewport)
    {
        _target = target;
        _commands.Add(new RenderCommand(RenderCommandKind.SetTarget) { Target = target, Viewport = pixelViewport });
    }

    public void Clear(bool clearDepth, bool clearColor, Color color)
    {
        if (clearColor) _contents[(object?)_target ?? Screen] = color;
        _commands.Add(new RenderCommand(RenderCommandKind.Clear) { Target = _target, ClearDepth = clearDepth, ClearColor = clearColor, Color = color });
    }

    public void DrawMesh(Mesh mesh, Material material, int pass, Matrix4x4 model, ViewState view) =>
        _commands.Add(new RenderCommand(RenderCommandKind.DrawMesh) { Target = _target, Mesh = mesh, Material = material, Pass = pass, Model = model, View = view });

    public void DrawWorldText(IReadOnlyList<WorldGlyphQuad> glyphs, Texture atlas, ViewState view) =>
        _commands.Add(new RenderCommand(RenderCommandKind.DrawWorldText) { Target = _target, Glyphs = glyphs.ToArray(), Source = atlas, View = view });

    public void Blit(Texture source, RenderTexture? destination, Material material, int pass, Rect? viewport = null)
    {
        if (_contents.TryGetValue(source, out var c)) _contents[(object?)destination ?? Screen] = c;
        _commands.Add(new RenderCommand(RenderCommandKind.Blit)
        {
            Source = source, Target = destination, Material = material, Pass = pass, Viewport = viewport ?? default,
            Values = material.Properties.All.ToArray(), Keywords = material.ShaderKeywords,
        });
    }

    public void DrawUi(IReadOnlyList<UIDrawList> lists) =>
        _commands.Add(new RenderCommand(RenderCommandKind.DrawUi) { UiItems = lists.SelectMany(l => l.Items).ToArray() });

    public void CopyScreen(RenderTexture destination)
    {
        if (_contents.TryGetValue(Screen, out var c)) _contents[destination] = c;
    }

    public byte[] ReadPixels(RenderTexture? source, int x, int y, int width, int height)
    {
        var (r, g, b, a) = (_contents.TryGetValue((object?)source ?? Screen, out var c) ? c : Color.Black).ToBytes();
        var pixels = new byte[Math.Max(0, width) * Math.Max(0, height) * 4];
        for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a; }
        return pixels;
    }
}
