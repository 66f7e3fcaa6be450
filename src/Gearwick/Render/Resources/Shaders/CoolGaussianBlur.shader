#pragma name Hidden/CoolGaussianBlur
// A 5x5 Gaussian over the screen image; _Resolution is the screen size in pixels.
#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
out vec2 uv;
void main()
{
    uv = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#endif
#ifdef FRAGMENT
in vec2 uv;
out vec4 fragColor;
uniform sampler2D _MainTex;
uniform vec4 _Resolution;
const float W[5] = float[5](1.0, 4.0, 7.0, 4.0, 1.0);
void main()
{
    vec2 texel = 1.0 / max(_Resolution.xy, vec2(1.0));
    vec4 sum = vec4(0.0);
    float total = 0.0;
    for (int y = 0; y < 5; y++)
        for (int x = 0; x < 5; x++)
        {
            float w = W[x] * W[y];
            sum += texture(_MainTex, uv + vec2(float(x - 2), float(y - 2)) * texel) * w;
            total += w;
        }
    fragColor = sum / total;
}
#endif
