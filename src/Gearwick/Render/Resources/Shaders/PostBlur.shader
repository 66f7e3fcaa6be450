#pragma name Hidden/PostBlur
#pragma passes 7
// Separable Gaussian blur. Pass 0 copies; passes 1/2 (small, 5 taps), 3/4 (medium, 9 taps) and
// 5/6 (big, 13 taps) blur horizontally / vertically, the taps _Radius texels apart.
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
uniform vec4 _MainTex_TexelSize;
uniform float _Radius;

#if PASS == 1 || PASS == 2
const int HALF = 2;
#elif PASS == 3 || PASS == 4
const int HALF = 4;
#else
const int HALF = 6;
#endif

void main()
{
#if PASS == 0
    fragColor = texture(_MainTex, uv);
#else
#if PASS == 1 || PASS == 3 || PASS == 5
    vec2 step = vec2(_MainTex_TexelSize.x, 0.0) * _Radius;
#else
    vec2 step = vec2(0.0, _MainTex_TexelSize.y) * _Radius;
#endif
    float sigma = float(HALF) * 0.5;
    vec4 sum = vec4(0.0);
    float total = 0.0;
    for (int i = -HALF; i <= HALF; i++)
    {
        float w = exp(-float(i * i) / (2.0 * sigma * sigma));
        sum += texture(_MainTex, uv + step * float(i)) * w;
        total += w;
    }
    fragColor = sum / total;
#endif
}
#endif
