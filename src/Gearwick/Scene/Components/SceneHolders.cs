using Gearwick.Engine;
using Gearwick.Engine.UI;

/// <summary>One named tutorial target.</summary>
public sealed class GuideNode
{
    public string name = "";
    public SceneObject? node;
}

/// <summary>Tutorial look-up data: a root name and named target objects. Lua reads it. Main thread only.</summary>
public sealed class GuideNodeDefine : Behaviour
{
    public string rootName = "";
    public List<GuideNode> defines = new();

    public string GetRootName() => rootName;

    public SceneObject? GetNode(string name) =>
        defines.FirstOrDefault(d => d is not null && string.Equals(d.name, name, StringComparison.Ordinal))?.node;
}

/// <summary>Marks an object as a tutorial target; Lua finds it by type.</summary>
public sealed class GuideMark : Behaviour
{
}

/// <summary>A list of objects set in scene data, for Lua.</summary>
public sealed class SceneObjectList : Behaviour
{
    public List<SceneObject> objs = new();
}

/// <summary>A label, index and priority set in scene data, for Lua.</summary>
public sealed class SceneObjectTag : Behaviour
{
    public string tag = "";
    public int index;
    public int priority;
}

/// <summary>Hides a debug-only object when it starts.</summary>
public sealed class DebugActive : Behaviour
{
    protected override void OnStart() => SceneObject.SetActive(false);
}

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

/// <summary>An empty marker kept for scenes that carry it.</summary>
public sealed class QvTextUsageSnapshot : Behaviour
{
}
