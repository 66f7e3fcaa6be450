using Gearwick.Engine.Rendering;

/// <summary>The manager registered as "EnvironmentManager"; Lua calls its blur and bloom switches, which change nothing.</summary>
public class EnvironmentManager : Manager
{
    public void SetBlur(bool active) => _ = Camera.Main;

    public void SetBloom(bool active) => _ = Camera.Main;

    public void FadeBlur(float target)
    {
    }
}
