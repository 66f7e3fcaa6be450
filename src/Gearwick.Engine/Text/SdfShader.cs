namespace Gearwick.Engine.Text;

/// <summary>
/// The fragment shader (GLSL 330, Raylib's default vertex inputs) that draws distance-field text: the
/// atlas value is thresholded at 0.5 with a smooth edge one screen pixel wide.
/// </summary>
public static class SdfShader
{
    public const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float distance = texture(texture0, fragTexCoord).a;
            float edge = max(fwidth(distance), 1e-4);
            float alpha = smoothstep(0.5 - edge, 0.5 + edge, distance);
            finalColor = vec4(fragColor.rgb, fragColor.a * alpha) * colDiffuse;
        }
        """;
}
