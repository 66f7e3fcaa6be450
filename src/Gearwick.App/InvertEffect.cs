/*
 * Redraws the camera's image with each colour channel c replaced by 1 - c (0.2 becomes 0.8),
 * through a material that the first render makes and later ones reuse.
 */
using Gearwick.Engine;
using Gearwick.Engine.Rendering;

namespace Gearwick.App;

/// <summary>An image effect that inverts the colours of its camera's image.</summary>
public sealed class InvertEffect : Behaviour, IImageEffect
{
    public const string ShaderSource = "#pragma name Hidden/InvertColors\n" + BuiltinShaders.CommonVertex + """
        #ifdef FRAGMENT
        in vec2 uv;
        out vec4 fragColor;
        uniform sampler2D _MainTex;
        void main()
        {
            vec4 c = texture(_MainTex, uv);
            fragColor = vec4(1.0 - c.rgb, 1.0);
        }
        #endif
        """;

    Material? _material;

    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        // The embedded source is used only when no shader of that name is found.
        _material ??= new Material(Shader.Find("Hidden/InvertColors") ?? Shader.Create(ShaderSource));
        Graphics.Blit(source, destination, _material);
    }
}
