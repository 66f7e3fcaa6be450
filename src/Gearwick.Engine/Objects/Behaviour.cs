namespace Gearwick.Engine;

/// <summary>A component that can be switched on and off and that runs frame-stepped tasks.</summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    TaskList? _tasks;

    /// <summary>Switching it runs the enabled or disabled moment when the object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshMoments();
        }
    }

    internal override bool IsEnabledSelf => _enabled;

    /// <summary>Sets the switch without running moments (used while an object is being built).</summary>
    internal void SetEnabledQuietly(bool value) => _enabled = value;

    /// <summary>
    /// Starts a frame-stepped task; its first step runs before this call returns. The task dies when
    /// this component is destroyed or its object is deactivated.
    /// </summary>
    public TaskHandle StartTask(System.Collections.IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsAlive || !SceneObject.ActiveInHierarchy)
        {
            EngineLog.LogError($"Task cannot start: '{Name}' is inactive or destroyed", this);
            return TaskHandle.Finished(this);
        }
        _tasks ??= new TaskList();
        return _tasks.Start(this, routine);
    }

    public void StopTask(TaskHandle? handle)
    {
        if (handle is null || handle.Owner != this) return;
        _tasks?.Stop(handle);
    }

    public void StopAllTasks() => _tasks?.StopAll();

    internal int RunningTaskCount => _tasks?.Count ?? 0;

    internal override void OnDeactivated() => StopAllTasks();
}
