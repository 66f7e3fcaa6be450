using Gearwick.Engine;
using Gearwick.Engine.UI;

/// <summary>Shows the frame rate, averaged over a tenth of a second, in a UI text. Main thread only.</summary>
public sealed class DebugUI : Behaviour
{
    public UIText? textFPS;
    float _updateInterval = 0.1f;
    float _accum;
    int _frames;
    float _timeLeft;

    protected override void OnStart() => _timeLeft = _updateInterval;

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return; // a frame of no time has no rate
        _timeLeft -= dt;
        _accum += Time.TimeScale / dt;
        _frames++;
        if (_timeLeft > 0) return;
        if (Alive(textFPS)) textFPS!.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "FPS:{0:F2}", _accum / _frames);
        _accum = 0;
        _frames = 0;
        _timeLeft = _updateInterval;
    }
}
