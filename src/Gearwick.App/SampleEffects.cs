/*
 * Fills the built-in scene with objects made in code, when no script bundle is packed.
 * SampleScene.Build makes the camera and passes it here; Build then adds everything in one pass
 * and keeps no references. Order matters in two places: the buoy needs the water's surface
 * component, and the dialog's box is parented to its backdrop. Stretch places the dialog's
 * rectangles.
 */
using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Particles;
using Gearwick.Engine.Rendering;
using Gearwick.Engine.UI;
using Color = Gearwick.Engine.Color;

namespace Gearwick.App;

/// <summary>
/// The sample scene's effects, built in code for the built-in copy of the scene (the packed scene
/// carries the same objects): bloom with tone mapping on the camera, water with a floating buoy, a
/// fountain of bright sparks, and a dialog (the Lua game's win dialog) with the blurred screen behind
/// it. Main thread only.
/// </summary>
public static class SampleEffects
{
    public static void Build(Camera camera)
    {
        camera.SceneObject.AddComponent<PostProcessLayer>();
        new SceneObject("PostProcess").AddComponent<PostProcessSettings>();

        var water = new SceneObject("Water") { Tag = "Water" };
        water.Transform.Position = new Vector3(0, -1.6f, 3f);
        // Inactive while the fields are set, so the surface first becomes active with its size,
        // resolution and wave values in place.
        water.SetActive(false);
        var surface = water.AddComponent<WaterSurface>();
        (surface.size, surface.resolution, surface.waveSteepness, surface.waveLength, surface.waveSpeed) = (16f, 80, 0.15f, 4f, 1.2f);
        water.SetActive(true);

        var buoy = new SceneObject("Buoy");
        buoy.Transform.Position = new Vector3(0.2f, -1.6f, 0.8f);
        buoy.Transform.LocalScale = new Vector3(0.5f);
        buoy.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        buoy.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Standard")!, "Buoy") { Color = new Color(1f, 0.55f, 0.1f) };
        buoy.AddComponent<BuoyantObjectV2>().water = surface;

        var sparks = new SceneObject("Sparks");
        sparks.Transform.Position = new Vector3(0.1f, -1.2f, 2f);
        sparks.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var ps = sparks.AddComponent<ParticleSystem>();
        (ps.StartSpeed, ps.StartSize, ps.StartLifetime) = (new ParticleCurve(1.5f, 2.5f), new ParticleCurve(0.08f, 0.2f), new ParticleCurve(0.8f, 1.4f));
        ps.Emission.RateOverTime = 60;
        (ps.Shape.Radius, ps.Shape.Angle) = (0.1f, 20f);
        ps.ForceOverLifetime.Enabled = true;
        // The object is turned 90 degrees about X, so its own Y axis lies flat; world space makes
        // the -2 on Y pull the sparks down.
        ps.ForceOverLifetime.Space = ParticleSpace.World;
        ps.ForceOverLifetime.Y = new ParticleCurve(-2f);
        sparks.AddComponent<ParticleSystemRenderer>().SharedMaterial = new Material(Shader.Find("Particles/Default")!, "Spark")
        {
            Color = new Color(3f, 1.8f, 0.4f), RenderQueue = 3000,
        };

        var dialog = SceneObject.CreateWithRect("BlurDialog");
        // Still inactive when Build returns, so the dialog stays hidden until other code activates
        // it.
        dialog.SetActive(false);
        dialog.AddComponent<Canvas>().SortingOrder = 10;
        var backdrop = Stretch("Backdrop", dialog.Transform, Vector2.Zero, Vector2.One, Vector2.Zero);
        backdrop.SceneObject.AddComponent<RawImage>();
        backdrop.SceneObject.AddComponent<ScreenShotBlurEffect>();
        Stretch("Box", backdrop, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(420, 220))
            .SceneObject.AddComponent<Image>().Color = new Color(0.95f, 0.92f, 0.85f, 1);
    }

    /// <summary>
    /// The size is added to the span between the anchors: the backdrop's anchors run from 0 to 1,
    /// so size 0 fills the parent, while the box's anchors meet at 0.5, so it is exactly 420 by
    /// 220.
    /// </summary>
    static RectTransform Stretch(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var r = SceneObject.CreateWithRect(name).RectTransform!;
        r.SetParent(parent, false);
        (r.AnchorMin, r.AnchorMax, r.SizeDelta, r.AnchoredPosition) = (anchorMin, anchorMax, size, Vector2.Zero);
        return r;
    }
}
