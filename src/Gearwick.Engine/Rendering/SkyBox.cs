using System.Numerics;

namespace Gearwick.Engine.Rendering;

/// <summary>
/// Draws <see cref="RenderSettings.Skybox"/> behind everything a camera with <see cref="CameraClearFlags.Skybox"/>
/// draws: a cube centred on the camera, inside its clip range, through every pass of the sky material
/// (whose shader finds the view direction as worldPos − _WorldSpaceCameraPos), after which depth is
/// cleared again so the scene draws over it wherever it is. Main thread only.
/// </summary>
internal static class SkyBox
{
    static readonly int CameraPosId = Shader.PropertyToID("_WorldSpaceCameraPos");

    public static void Draw(IRenderDevice device, Camera camera)
    {
        if (RenderSettings.Skybox is not { IsAlive: true } sky || !sky.Shader.IsAlive) return;
        var view = camera.ViewState;
        // The corners of a cube of half size h lie at h·√3: halfway into the clip range keeps the whole cube in it.
        float half = (camera.NearClipPlane + camera.FarClipPlane) * 0.5f / MathF.Sqrt(3f);
        var model = Matrix4x4.CreateScale(half * 2f) * Matrix4x4.CreateTranslation(view.CameraPosition);
        Shader.SetGlobalVector(CameraPosId, new Vector4(view.CameraPosition, 1));
        var cube = PrimitiveMeshes.Get(PrimitiveType.Cube);
        for (int pass = 0; pass < sky.PassCount; pass++) device.DrawMesh(cube, sky, pass, model, view);
        device.Clear(true, false, Color.Clear);
    }
}
