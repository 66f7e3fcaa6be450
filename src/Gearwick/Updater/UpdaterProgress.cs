using Gearwick.Engine;
using Gearwick.Engine.UI;

/// <summary>A slider with a text, offered to scenes that want it; the updater panel does not use it. Main thread.</summary>
public class UpdaterProgress : Behaviour
{
    public Slider? m_slider;
    public UIText? m_text;

    public void SetText(string text)
    {
        if (m_text != null) m_text.Text = text;
    }

    public void SetProgress(float v)
    {
        if (m_slider != null) m_slider.Value = v;
    }
}
