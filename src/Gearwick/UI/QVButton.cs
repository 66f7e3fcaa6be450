using Gearwick.Engine;
using Gearwick.Engine.UI;

namespace QV;

/// <summary>A button that carries a title text and a notification dot for Lua. Main thread only.</summary>
public class QVButton : Button
{
    [SerializeField] SceneObject? m_redDot = null;
    [SerializeField] UIText? m_title = null;

    public SceneObject? dot => m_redDot;
    public UIText? title => m_title;
}
