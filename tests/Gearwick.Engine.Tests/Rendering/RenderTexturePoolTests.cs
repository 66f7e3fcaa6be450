/*
 * Checks how RenderTexturePool reuses, counts and destroys render targets. Each test builds its
 * own pool, drives it through Get, Release and EndFrame, and then compares object identity,
 * liveness and the free and in-use counts. A target has to be released before a matching Get can
 * return it, and it stays free only until enough EndFrame calls have passed.
 */
using Gearwick.Engine.Rendering;

namespace Gearwick.Engine.Tests.Rendering;

public class RenderTexturePoolTests
{
    [Fact]
    public void Released_target_is_handed_out_again_for_the_same_shape()
    {
        var pool = new RenderTexturePool();
        var first = pool.Get(new RenderTextureDescriptor(256, 128, 24));
        pool.Release(first);
        var second = pool.Get(new RenderTextureDescriptor(256, 128, 24));
        Assert.Same(first, second);
        Assert.True(second.IsTemporary);
        Assert.Equal(1, pool.InUseCount);
        Assert.Equal(0, pool.FreeCount);
    }

    /// <summary>
    /// Each row differs from the 256x128, 24-bit base shape in one property, so a pool lookup that
    /// ignored that property would fail on its own row.
    /// </summary>
    public static TheoryData<RenderTextureDescriptor> OtherShapes => new()
    {
        new RenderTextureDescriptor(128, 128, 24),
        new RenderTextureDescriptor(256, 64, 24),
        new RenderTextureDescriptor(256, 128, 0),
        new RenderTextureDescriptor(256, 128, 24, RenderTextureFormat.RGB111110Float),
        new RenderTextureDescriptor(256, 128, 24, ReadWrite: RenderTextureReadWrite.sRGB),
    };

    [Theory]
    [MemberData(nameof(OtherShapes))]
    public void A_different_shape_gets_a_new_target(RenderTextureDescriptor other)
    {
        var pool = new RenderTexturePool();
        var first = pool.Get(new RenderTextureDescriptor(256, 128, 24));
        pool.Release(first);
        var second = pool.Get(other);
        Assert.NotSame(first, second);
        // The released target is still free, so the mismatched request neither consumed nor
        // destroyed it.
        Assert.Equal(1, pool.FreeCount);
    }

    [Fact]
    public void Targets_in_use_are_never_shared()
    {
        var pool = new RenderTexturePool();
        var a = pool.Get(new RenderTextureDescriptor(64, 64));
        var b = pool.Get(new RenderTextureDescriptor(64, 64));
        Assert.NotSame(a, b);
    }

    [Fact]
    public void Depth_bits_round_to_the_supported_sizes()
    {
        var pool = new RenderTexturePool();
        Assert.Equal(0, pool.Get(new RenderTextureDescriptor(8, 8, 0)).Depth);
        Assert.Equal(16, pool.Get(new RenderTextureDescriptor(8, 8, 16)).Depth);
        // A request for 32 bits comes back as 24, while 0 and 16 pass through unchanged.
        Assert.Equal(24, pool.Get(new RenderTextureDescriptor(8, 8, 32)).Depth);
    }

    [Fact]
    public void Releasing_twice_or_a_foreign_target_changes_nothing()
    {
        var pool = new RenderTexturePool();
        var a = pool.Get(new RenderTextureDescriptor(32, 32));
        pool.Release(a);
        pool.Release(a);
        pool.Release(new RenderTexture(32, 32));
        pool.Release(null);
        Assert.Equal(1, pool.FreeCount);
        Assert.Same(a, pool.Get(new RenderTextureDescriptor(32, 32)));
        // This second Get proves the double release stored the target once; a duplicate entry
        // would hand the same target to two users.
        Assert.NotSame(a, pool.Get(new RenderTextureDescriptor(32, 32)));
    }

    [Fact]
    public void Unused_targets_are_destroyed_after_the_idle_frames()
    {
        var pool = new RenderTexturePool { IdleFramesBeforeFree = 3 };
        var a = pool.Get(new RenderTextureDescriptor(32, 32));
        pool.Release(a);
        pool.EndFrame();
        pool.EndFrame();
        Assert.True(a.IsAlive);
        // With a limit of 3, two EndFrame calls leave the target alive and the third destroys it.
        pool.EndFrame();
        Assert.False(a.IsAlive);
        Assert.Equal(0, pool.FreeCount);
        Assert.NotSame(a, pool.Get(new RenderTextureDescriptor(32, 32)));
    }
}
