using Raylib_cs;

namespace Gearwick.Engine.Backends;

/// <summary>
/// The multisampled half of a multisampled render target: a framebuffer with a multisampled colour and
/// depth renderbuffer that draws go into. <see cref="Resolve"/> averages its samples into the target's
/// ordinary colour texture, which is what gets sampled and read. Made and freed by <see cref="GpuResources"/>
/// on the window's GL context.
/// </summary>
internal sealed unsafe class MultisampleBuffers
{
    uint _fbo, _color, _depth;

    MultisampleBuffers(int samples) => Samples = samples;

    public uint Fbo => _fbo;
    public int Samples { get; }

    /// <summary>Draws went in since the last resolve.</summary>
    public bool Dirty { get; set; }

    /// <summary>The buffers at the sample count (lowered to what the device allows), or null when the device cannot make them.</summary>
    public static MultisampleBuffers? TryMake(int width, int height, int samples, bool isFloat)
    {
        Rlgl.DrawRenderBatchActive();
        int max = Gl.GetInteger(Gl.MaxSamples);
        samples = Math.Min(samples, max);
        if (samples < 2) return null;
        var m = new MultisampleBuffers(samples);
        int previous = Gl.GetInteger(Gl.DrawFramebufferBinding);
        fixed (uint* fbo = &m._fbo) Gl.GenFramebuffers(1, fbo);
        fixed (uint* color = &m._color) Gl.GenRenderbuffers(1, color);
        fixed (uint* depth = &m._depth) Gl.GenRenderbuffers(1, depth);
        Gl.BindRenderbuffer(Gl.Renderbuffer, m._color);
        Gl.RenderbufferStorageMultisample(Gl.Renderbuffer, samples, isFloat ? Gl.Rgba16F : Gl.Rgba8, width, height);
        Gl.BindRenderbuffer(Gl.Renderbuffer, m._depth);
        Gl.RenderbufferStorageMultisample(Gl.Renderbuffer, samples, Gl.DepthComponent24, width, height);
        Gl.BindRenderbuffer(Gl.Renderbuffer, 0);
        Gl.BindFramebuffer(Gl.Framebuffer, m._fbo);
        Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.ColorAttachment0, Gl.Renderbuffer, m._color);
        Gl.FramebufferRenderbuffer(Gl.Framebuffer, Gl.DepthAttachment, Gl.Renderbuffer, m._depth);
        bool complete = Gl.CheckFramebufferStatus(Gl.Framebuffer) == Gl.FramebufferComplete;
        Gl.BindFramebuffer(Gl.Framebuffer, (uint)previous);
        if (complete) return m;
        m.Free();
        return null;
    }

    /// <summary>Averages the samples into the framebuffer of the target's colour texture; the bound framebuffers stay as they were.</summary>
    public void Resolve(uint intoFbo, int width, int height)
    {
        if (!Dirty) return;
        Dirty = false;
        Rlgl.DrawRenderBatchActive();
        int read = Gl.GetInteger(Gl.ReadFramebufferBinding), draw = Gl.GetInteger(Gl.DrawFramebufferBinding);
        Gl.Disable(Gl.ScissorTest);
        Gl.BindFramebuffer(Gl.ReadFramebuffer, _fbo);
        Gl.BindFramebuffer(Gl.DrawFramebuffer, intoFbo);
        Gl.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, Gl.ColorBufferBit, Gl.Nearest);
        Gl.BindFramebuffer(Gl.ReadFramebuffer, (uint)read);
        Gl.BindFramebuffer(Gl.DrawFramebuffer, (uint)draw);
    }

    /// <summary>Frees the framebuffer and both renderbuffers.</summary>
    public void Free()
    {
        fixed (uint* fbo = &_fbo) if (_fbo != 0) Gl.DeleteFramebuffers(1, fbo);
        fixed (uint* color = &_color) if (_color != 0) Gl.DeleteRenderbuffers(1, color);
        fixed (uint* depth = &_depth) if (_depth != 0) Gl.DeleteRenderbuffers(1, depth);
        _fbo = _color = _depth = 0;
    }
}
