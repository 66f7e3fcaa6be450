using System.Numerics;
using Gearwick.Engine;
using Gearwick.Engine.Rendering;
using Color = Gearwick.Engine.Color;

namespace Gearwick.App;

/// <summary>
/// The scene the program shows: a lit red cube and a green sprite in front of a camera with a dark
/// blue background, with the effects of <see cref="SampleEffects"/>. It prints where its parts land on
/// screen ("probe: NAME X,Y"), so tests can check pixels there.
/// </summary>
public static class SampleScene
{
    public static readonly Color Background = new(0.10f, 0.15f, 0.30f, 1f);
    public static readonly Vector3 CubePosition = new(-1.2f, 0f, 0f);
    public static readonly Vector3 SpritePosition = new(1.4f, 0f, 0f);

    public static Camera Build()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 1.5f, -5f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Background;
        camera.FieldOfView = 50f;

        var cube = new SceneObject("Cube");
        cube.Transform.Position = CubePosition;
        cube.Transform.LocalEulerAngles = new Vector3(20f, 35f, 0f);
        cube.Transform.LocalScale = new Vector3(1.5f);
        cube.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        var standard = Shader.Find("Standard")!;
        cube.AddComponent<MeshRenderer>().SharedMaterial = new Material(standard, "Red") { Color = new Color(0.9f, 0.1f, 0.1f) };

        var sprite = new SceneObject("Sprite");
        sprite.Transform.Position = SpritePosition;
        sprite.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(SolidTexture(64, 64, new Color(0.1f, 0.9f, 0.2f)),
            new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 50f, name: "Green");

        SampleEffects.Build(camera);
        return camera;
    }

    static Texture2D SolidTexture(int w, int h, Color c)
    {
        var t = new Texture2D(w, h, TextureFormat.RGBA32, false, "Solid");
        var pixels = new Color[w * h];
        Array.Fill(pixels, c);
        t.SetPixels(pixels);
        t.Apply();
        return t;
    }
}

/// <summary>Prints, once, where the sample's parts ("Cube", "Sprite") are on screen.</summary>
public sealed class ScreenProbe : Behaviour
{
    bool _printed;

    protected override void OnEndOfFrame()
    {
        if (_printed || Gearwick.Engine.Input.Screen.Width == 0) return;
        _printed = true;
        var camera = GetComponent<Camera>()!;
        foreach (var name in new[] { "Cube", "Sprite" })
            if (SceneObject.Find(name) is { } o) Print(name.ToLowerInvariant(), camera.WorldToScreenPoint(o.Transform.Position));
        // Left of the cube, above the water.
        Print("background", new Vector3(20, Gearwick.Engine.Input.Screen.Height * 0.62f, 0));
    }

    static void Print(string name, Vector3 p) => Console.WriteLine($"probe: {name} {(int)p.X},{(int)p.Y}");
}
