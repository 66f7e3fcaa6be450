using Gearwick.Engine;
using Gearwick.Engine.Rendering;

/// <summary>
/// Tints a whole object tree: each renderer's material colour becomes <see cref="color"/> times the
/// colour it had when the group started. Setting <see cref="color"/> applies at once. Main thread only.
/// </summary>
public sealed class ColorGroup : Behaviour
{
    public Color m_color = Color.White;
    public List<(Renderer Renderer, Color Start)> rendererList = new();

    public Color color
    {
        get => m_color;
        set
        {
            m_color = value;
            DoUpdate();
        }
    }

    protected override void OnStart()
    {
        rendererList.Clear();
        foreach (var renderer in SceneObject.GetComponentsInChildren<Renderer>())
            if (renderer.Material is { } material) rendererList.Add((renderer, material.Color));
        DoUpdate();
    }

    public void DoUpdate()
    {
        foreach (var (renderer, start) in rendererList)
        {
            if (!EngineObject.Alive(renderer) || renderer.Material is not { } material) continue;
            material.Color = new Color(m_color.R * start.R, m_color.G * start.G, m_color.B * start.B, m_color.A * start.A);
        }
    }
}
