using Gearwick.Engine;

/// <summary>UI component helpers for Lua: the press effect and the colour-space fix. Main thread only.</summary>
public static partial class LuaHelper
{
    /// <summary>Switches the press-scale effect of an object on or off, adding it when it is missing.</summary>
    public static void AddPressAction(SceneObject go, bool enable) => go.GetOrAddComponent<OnButtonPressAction>().Enabled = enable;

    /// <summary>The UI colour calibration of an object, added when it is missing.</summary>
    public static UIColorCalibration addUIColorCalibration(SceneObject go) => go.GetOrAddComponent<UIColorCalibration>();
}
