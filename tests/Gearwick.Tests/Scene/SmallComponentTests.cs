/*
 * Tests of small scene components: the walkable polygon, particle effect lengths, template
 * variables, guide nodes, debug display, skinned mesh rebinding and video path choice. A test
 * builds its objects in code, steps the game loop by fixed times where frames matter, and reads
 * the result from public members. Components that set themselves up on activation are added to an
 * inactive object, filled in, and only then activated, so that order must be kept. The engine
 * world, the application folders and the platform are process-wide, which is why the class belongs
 * to the shared test collection.
 */
using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Particles;
using Gearwick.Engine.Rendering;
using Gearwick.Engine.UI;
using Gearwick.Engine.Video;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Scene;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because they step one
/// static game loop.
/// </summary>
[Collection(CoreGlobalState.Name)]
public class SmallComponentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the world is fresh per case
    /// and Dispose ends it.
    /// </summary>
    readonly SceneWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Corners in order around the square, with y left at 0 because the polygon lies in the x/z
    /// plane.
    /// </summary>
    static readonly Vector3[] UnitSquare = { new(0, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1) };

    /// <summary>
    /// The point is given y = 7 while the corners have y = 0, so a test that took height into
    /// account would fail the inside rows. The boundary rows pin a half-open rule: (0, 0) counts as
    /// inside and (1, 1) does not.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]   // inside
    [InlineData(1.5f, 0.5f, false)]  // outside, right
    [InlineData(-0.5f, 0.5f, false)] // outside, left
    [InlineData(0.5f, 1.5f, false)]  // outside, beyond
    [InlineData(0f, 0.5f, true)]     // on the left edge
    [InlineData(1f, 0.5f, true)]     // on the right edge
    [InlineData(0f, 0f, true)]       // on the first corner
    [InlineData(1f, 1f, false)]      // on the far corner: its edges do not straddle z = 1
    public void TheWalkablePolygonTestCountsCrossingsInTheGroundPlane(float x, float z, bool inside)
    {
        Assert.Equal(inside, WalkableLimit.PolygonIsContainPoint(new Vector3(x, 7, z), UnitSquare));
    }

    [Fact]
    public void ARepeatedCornerOrTooFewCornersGiveAnAnswerAndNoNaN()
    {
        // The doubled corner makes an edge of zero length, whose z difference is 0. Dividing by
        // that difference would give NaN or infinity and could spoil the crossing count, so the
        // centre must still come out inside.
        var withRepeat = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(0, 0, 1) };
        Assert.True(WalkableLimit.PolygonIsContainPoint(new Vector3(0.5f, 0, 0.5f), withRepeat));
        // A thin x difference of 1e-7 on the first edge, probed at x = 5, far to the right of the
        // shape whose largest x is 1e-7.
        var sliver = new[] { new Vector3(0, 0, 0), new Vector3(1e-7f, 0, 1), new Vector3(-1, 0, 0.5f) };
        Assert.False(WalkableLimit.PolygonIsContainPoint(new Vector3(5, 0, 0.5f), sliver));
        // Two corners enclose no area and an empty array has no edges, so both answer false
        // instead of throwing.
        Assert.False(WalkableLimit.PolygonIsContainPoint(new Vector3(0.5f, 0, 0.5f), UnitSquare[..2]));
        Assert.False(WalkableLimit.PolygonIsContainPoint(Vector3.Zero, Array.Empty<Vector3>()));
    }

    [Fact]
    public void TheWalkableAreaReadsItsCornersOnceWhenCreated()
    {
        // The object stays inactive while its corners are added. Activation is what makes the
        // component read them, and it would otherwise read an empty list.
        var go = new SceneObject("area");
        go.SetActive(false);
        var limit = go.AddComponent<WalkableLimit>();
        foreach (var p in UnitSquare)
        {
            var corner = new SceneObject("corner");
            corner.Transform.LocalPosition = p * 10;
            limit.pointTfs.Add(corner.Transform);
        }
        go.SetActive(true);
        // Moved after the corners were read. Were they read again, the edge from (100, 0) to (10,
        // 10) would cross z = 5 at x = 55 and the point at x = 50 would count as inside, so the
        // false answer below proves the copy.
        limit.pointTfs[1].LocalPosition = new Vector3(100, 0, 0);
        Assert.True(limit.PolygonIsContainPoint(5, 0, 5));
        Assert.False(limit.PolygonIsContainPoint(new Vector3(50, 0, 5)));
        Assert.Contains("WalkableLimit Init", world.Script.Lines(LogType.Log));
    }

    /// <summary>
    /// Adds a particle system with constant curves. PlayOnAwake is off, so the length tests depend
    /// on the settings alone and not on a running effect.
    /// </summary>
    static ParticleSystem System(SceneObject on, float delay, float duration, float lifetime, float rate, bool loop = false, bool emit = true)
    {
        var system = on.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.StartDelay = new ParticleCurve(delay);
        system.Duration = duration;
        system.StartLifetime = new ParticleCurve(lifetime);
        system.Emission.RateOverTime = rate;
        system.Emission.Enabled = emit;
        system.Loop = loop;
        return system;
    }

    /// <summary>
    /// One system lasts delay + max(duration, lifetime): 0.5 + max(1, 2) = 2.5 and 0.5 + 3 = 3.5.
    /// With a rate of 0 the duration drops out, giving 0.2 + 2 = 2.2. Several systems give the
    /// largest value, so max(1, 1 + 2) = 3. An emitting loop makes the whole effect -1, while a
    /// system with emission off is skipped even if it loops, leaving 1. No systems give 0.
    /// </summary>
    public static TheoryData<(float Delay, float Duration, float Lifetime, float Rate, bool Loop, bool Emit)[], float> Lengths => new()
    {
        { new[] { (0.5f, 1f, 2f, 10f, false, true) }, 2.5f },
        { new[] { (0.5f, 3f, 2f, 10f, false, true) }, 3.5f },
        { new[] { (0.2f, 3f, 2f, 0f, false, true) }, 2.2f },
        { new[] { (0f, 1f, 1f, 10f, false, true), (1f, 2f, 1f, 5f, false, true) }, 3f },
        { new[] { (0f, 1f, 1f, 10f, false, true), (0f, 1f, 1f, 10f, true, true) }, -1f },
        { new[] { (0f, 9f, 1f, 10f, true, false), (0f, 1f, 1f, 10f, false, true) }, 1f },
        { Array.Empty<(float, float, float, float, bool, bool)>(), 0f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void TheParticleEffectLengthTable((float Delay, float Duration, float Lifetime, float Rate, bool Loop, bool Emit)[] systems, float expected)
    {
        var root = new SceneObject("fx");
        // The first system sits on the root itself and the rest on children, so the length must be
        // gathered from the whole tree.
        for (int i = 0; i < systems.Length; i++)
        {
            var holder = i == 0 ? root : new SceneObject("child" + i);
            if (i > 0) holder.Transform.SetParent(root.Transform);
            var s = systems[i];
            System(holder, s.Delay, s.Duration, s.Lifetime, s.Rate, s.Loop, s.Emit);
        }
        Assert.Equal(expected, ParticleOptions.EffectLength(root), 4);
    }

    [Fact]
    public void TheCompletionCallbackRunsEveryFrameOnceTheEffectHasEnded()
    {
        // The length is max(0.25, 0.2) = 0.25 s. Frames end at 0.125, 0.25, 0.375, 0.5 and 0.625
        // s, so the callback misses the first and runs on the other four. The Lua side counts from
        // nil, hence the "or 0".
        var go = new SceneObject("fx");
        System(go, 0f, 0.25f, 0.2f, 10f);
        var options = go.AddComponent<ParticleOptions>();
        var callback = world.Script.Function("function() done = (done or 0) + 1 end");
        options.SetCompletedCallback(callback);
        SceneWorld.Frames(5, 0.125f);
        Assert.Equal(0.25f, options.durationTime, 4);
        Assert.Equal(4.0, world.Script.Global("done")); // from the frame at 0.25 s on
    }

    [Fact]
    public void TemplateVariablesNameTheirFieldsAndGuideNodesAreFoundByName()
    {
        // An enum value beyond the names, here 42, gives null and no exception.
        var template = new SceneObject("t").AddComponent<CTemplateVar>();
        Assert.Equal("spineValue", template.GetVarNameByType((VarType)8));
        Assert.Null(template.GetVarNameByType((VarType)42));
        Assert.Equal(new[] { "objValue", "tranValue", "txtValue", "imgValue" }, template.varTypes.Take(4));
        Assert.Equal(12, template.varTypes.Length);
        // Reflection ties the name list to VarData: renaming a field there without changing the
        // list fails here.
        foreach (var f in template.varTypes) Assert.NotNull(typeof(VarData).GetField(f));

        var guide = new SceneObject("g").AddComponent<GuideNodeDefine>();
        var node = new SceneObject("button");
        guide.rootName = "root";
        // The lookup is case-sensitive, so "Start" below finds nothing although "start" is
        // defined.
        guide.defines.Add(new GuideNode { name = "start", node = node });
        Assert.Same(node, guide.GetNode("start"));
        Assert.Null(guide.GetNode("Start"));
        Assert.Equal("root", guide.GetRootName());
    }

    [Fact]
    public void DebugUiShowsASteadyFrameRateAndDebugObjectsHide()
    {
        var canvas = SceneObject.CreateWithRect("fps");
        var text = canvas.AddComponent<UIText>();
        canvas.AddComponent<DebugUI>().textFPS = text;
        var debugOnly = new SceneObject("debug");
        debugOnly.AddComponent<DebugActive>();
        // Twelve frames of 0.02 s make 0.24 s, and 1 / 0.02 gives the 50.00 shown.
        SceneWorld.Frames(12, 0.02f);
        Assert.Equal("FPS:50.00", text.Text);
        Assert.False(debugOnly.ActiveSelf);
    }

    [Fact]
    public void SkinnedMeshesAreReboundToBonesOfTheSameNameInTheirOwnTree()
    {
        // The source bones are loose objects outside the target tree, so a match can come only
        // from their names.
        var source = new SceneObject("source");
        var skin = source.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = new Mesh();
        skin.Bones = new[] { new SceneObject("hip").Transform, new SceneObject("knee").Transform, new SceneObject("tail").Transform };

        var target = new SceneObject("target");
        // Kept inactive until the bones, the renderer and the source are in place, so the updater
        // finds them when it starts.
        target.SetActive(false);
        var hip = new SceneObject("hip");
        hip.Transform.SetParent(target.Transform);
        var knee = new SceneObject("knee");
        knee.Transform.SetParent(hip.Transform);
        // An inactive bone must be found as well, so the search may not be limited to active
        // objects.
        knee.SetActive(false);
        var mesh = new SceneObject("mesh");
        mesh.Transform.SetParent(target.Transform);
        var own = mesh.AddComponent<SkinnedMeshRenderer>();
        target.AddComponent<SkinnedMeshUpdater>().source = source;
        target.SetActive(true);
        GameLoop.Step(0.01f);

        Assert.Same(skin.SharedMesh, own.SharedMesh);
        // The order follows the source's bone array, which the mesh's bone indices rely on. "tail"
        // has no counterpart, so its slot stays as null and is not dropped.
        Assert.Equal(new[] { hip.Transform, knee.Transform, null }, own.Bones);
    }

    [Fact]
    public void VideoHelperPrefersTheDownloadedCopyOverThePackagedOne()
    {
        // The folders are static state, so the old value is kept and put back in the finally block
        // even when an assertion fails.
        var folders = Application.Folders;
        var root = Directory.CreateTempSubdirectory("gw-video-").FullName;
        try
        {
            Application.UseFolders(new AppFolders(Path.Combine(root, "install"), Path.Combine(root, "persistent"),
                Path.Combine(root, "streaming"), Path.Combine(root, "cache")));
            Application.Platform = RuntimePlatform.WindowsPlayer;
            var go = new SceneObject("video");
            go.SetActive(false);
            var player = go.AddComponent<VideoPlayer>();
            player.playOnAwake = false;
            var helper = go.AddComponent<VideoHelper>();
            // Autoplay is off on both player and helper, so setting a name only changes the url,
            // as the isPlaying check confirms.
            helper.m_AutoPlay = false;
            go.SetActive(true);

            helper.SetVideoName("Intro.mp4");
            Assert.Equal(ResUtils.GetStreamingFilePath("video/Intro.mp4"), player.url);
            Assert.EndsWith("/video/Intro.mp4", player.url);

            // No file exists here during the first call, so the packaged path was chosen. Once the
            // file is written, the same name must resolve to it, which shows that the choice is
            // made again on each call.
            string downloaded = ResUtils.GetDataFilePath("video/Intro.mp4")!;
            Directory.CreateDirectory(Path.GetDirectoryName(downloaded)!);
            File.WriteAllText(downloaded, "x");
            helper.SetVideoName("Intro.mp4");
            Assert.Equal(downloaded, player.url);
            Assert.False(player.isPlaying);

            // The parent steps would lead out of the video folder. The name is refused, and the
            // path from the call before does not stay in the player.
            helper.SetVideoName("../../escape.mp4");
            Assert.Equal("", player.url);
        }
        finally
        {
            Application.UseFolders(folders);
            Directory.Delete(root, true);
        }
    }
}
