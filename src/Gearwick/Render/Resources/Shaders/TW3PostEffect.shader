#pragma name Hidden/TW3PostEffect
#pragma passes 7
// Bloom and tone map. Passes: 0 bright pass (soft knee) over a 13-tap downsample, 1 13-tap downsample,
// 2 9-tap tent upsample added to _BaseTex, 3 tone map (with BLOOM: _BaseTex plus the bloom times
// _Intensity), 4 plain copy, 5 the 9-tap tent alone (the bloom's last tent, drawn at the size of the
// pyramid's largest level, so the full-size tone map reads the bloom with one tap), 6 the same tent in
// four taps, for a spread of at most one texel drawn at its source's size.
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
uniform sampler2D _BaseTex;
uniform vec4 _MainTex_TexelSize;
uniform float _Threshold;
uniform vec4 _Curve;
uniform float _SampleScale;
uniform float _Intensity;
uniform vec4 _ToneMappingParam;

vec3 tap(vec2 p) { return texture(_MainTex, p).rgb; }

// Five overlapping 2x2 boxes: the centre one weighs 0.5, the four corner ones 0.125 each.
vec3 down13(vec2 p)
{
    vec2 t = _MainTex_TexelSize.xy;
    vec3 a = tap(p + t * vec2(-2.0, -2.0)), b = tap(p + t * vec2(0.0, -2.0)), c = tap(p + t * vec2(2.0, -2.0));
    vec3 d = tap(p + t * vec2(-1.0, -1.0)), e = tap(p + t * vec2(1.0, -1.0));
    vec3 f = tap(p + t * vec2(-2.0, 0.0)), g = tap(p), h = tap(p + t * vec2(2.0, 0.0));
    vec3 i = tap(p + t * vec2(-1.0, 1.0)), j = tap(p + t * vec2(1.0, 1.0));
    vec3 k = tap(p + t * vec2(-2.0, 2.0)), l = tap(p + t * vec2(0.0, 2.0)), m = tap(p + t * vec2(2.0, 2.0));
    vec3 r = (d + e + i + j) * 0.125;
    r += (a + b + f + g) * 0.03125;
    r += (b + c + g + h) * 0.03125;
    r += (f + g + k + l) * 0.03125;
    r += (g + h + l + m) * 0.03125;
    return r;
}

// 3x3 tent (1 2 1 / 2 4 2 / 1 2 1) spread by _SampleScale texels.
vec3 tent9(vec2 p)
{
    vec4 d = _MainTex_TexelSize.xyxy * vec4(1.0, 1.0, -1.0, 0.0) * _SampleScale;
    vec3 s = tap(p - d.xy);
    s += tap(p - d.wy) * 2.0;
    s += tap(p - d.zy);
    s += tap(p + d.zw) * 2.0;
    s += tap(p) * 4.0;
    s += tap(p + d.xw) * 2.0;
    s += tap(p + d.zy);
    s += tap(p + d.wy) * 2.0;
    s += tap(p + d.xy);
    return s * (1.0 / 16.0);
}

// tent9 drawn at its source's size with a spread s <= 1: each pixel sits on a texel centre, so along
// each axis the taps weigh the texels -1, 0, +1 by s/4, 1 - s/2, s/4. One bilinear tap s/2 to each
// side, averaged, weighs them the same, and the two axes multiply: four taps give the nine's result.
vec3 tent4(vec2 p)
{
    vec4 d = _MainTex_TexelSize.xyxy * vec4(-0.5, -0.5, 0.5, 0.5) * _SampleScale;
    return (tap(p + d.xy) + tap(p + d.zy) + tap(p + d.xw) + tap(p + d.zw)) * 0.25;
}

// Soft knee: _Curve = (threshold - knee, 2 knee, 0.25 / knee).
vec3 brightPass(vec3 c)
{
    float br = max(c.r, max(c.g, c.b));
    float rq = clamp(br - _Curve.x, 0.0, _Curve.y);
    rq = _Curve.z * rq * rq;
    return c * max(rq, br - _Threshold) / max(br, 0.00001);
}

// Filmic curve x (a x + c) / (x (a x + b) + d) with (a, b, c, d) = _ToneMappingParam: 0 at 0, towards 1 above.
vec3 toneMap(vec3 x)
{
    x = max(x, vec3(0.0));
    vec4 k = _ToneMappingParam;
    return clamp(x * (k.x * x + k.z) / (x * (k.x * x + k.y) + k.w), 0.0, 1.0);
}

void main()
{
#if PASS == 0
    fragColor = vec4(brightPass(down13(uv)), 1.0);
#elif PASS == 1
    fragColor = vec4(down13(uv), 1.0);
#elif PASS == 2
    fragColor = vec4(texture(_BaseTex, uv).rgb + tent9(uv), 1.0);
#elif PASS == 3
#ifdef BLOOM
    vec3 c = texture(_BaseTex, uv).rgb + tap(uv) * _Intensity;
#else
    vec3 c = texture(_MainTex, uv).rgb;
#endif
    fragColor = vec4(toneMap(c), 1.0);
#elif PASS == 4
    fragColor = texture(_MainTex, uv);
#elif PASS == 5
    fragColor = vec4(tent9(uv), 1.0);
#else
    fragColor = vec4(tent4(uv), 1.0);
#endif
}
#endif
