namespace Gearwick.Engine.Rendering;

/// <summary>
/// Temporary render targets. A released target goes back to the pool and is handed out again for the
/// same shape; targets left unused for <see cref="IdleFramesBeforeFree"/> frames are destroyed.
/// </summary>
public sealed class RenderTexturePool
{
    sealed record Entry(RenderTexture Target, int ReleasedAtFrame);

    readonly List<Entry> _free = new();
    readonly HashSet<RenderTexture> _inUse = new(ReferenceEqualityComparer.Instance);
    int _frame;

    public static RenderTexturePool Shared { get; } = new();

    public int IdleFramesBeforeFree { get; set; } = 15;

    public int FreeCount => _free.Count;
    public int InUseCount => _inUse.Count;

    public RenderTexture Get(RenderTextureDescriptor descriptor)
    {
        var d = descriptor.Normalized();
        if (d.Width <= 0 || d.Height <= 0) throw new ArgumentOutOfRangeException(nameof(descriptor), "target size must be positive");
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            var target = _free[i].Target;
            if (!target.IsAlive) { _free.RemoveAt(i); continue; }
            if (target.Descriptor != d) continue;
            _free.RemoveAt(i);
            return HandOut(target);
        }
        var fresh = new RenderTexture(d.Width, d.Height, d.DepthBufferBits, d.Format, d.ReadWrite, "TempBuffer " + d.Width + "x" + d.Height)
        {
            AntiAliasing = d.MsaaSamples,
        };
        return HandOut(fresh);
    }

    /// <summary>Gives a target back. Targets the pool did not hand out, or already got back, are ignored.</summary>
    public void Release(RenderTexture? target)
    {
        if (target is null || !_inUse.Remove(target)) return;
        target.IsTemporary = false;
        if (ReferenceEquals(RenderTexture.Active, target)) RenderTexture.Active = null;
        if (target.IsAlive) _free.Add(new Entry(target, _frame));
    }

    /// <summary>Called once a frame: destroys targets that stayed unused too long.</summary>
    public void EndFrame()
    {
        _frame++;
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            if (_frame - _free[i].ReleasedAtFrame < IdleFramesBeforeFree) continue;
            _free[i].Target.Destroy();
            _free.RemoveAt(i);
        }
    }

    /// <summary>Destroys every free target (targets in use stay with their users).</summary>
    public void Clear()
    {
        foreach (var e in _free) e.Target.Destroy();
        _free.Clear();
    }

    RenderTexture HandOut(RenderTexture target)
    {
        target.IsTemporary = true;
        _inUse.Add(target);
        return target;
    }
}
