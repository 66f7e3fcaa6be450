#pragma name Hidden/TW3PostEffect
#pragma passes 8
// Bloom and tone map. Passes: 0 bright pass (soft knee) over a 13-tap downsample, 1 13-tap downsample,
// 2 9-tap tent upsample added to _BaseTex, 3 tone map (with BLOOM: _BaseTex plus the bloom times
// _Intensity), 4 plain copy, 5 the 9-tap tent alone (the bloom's last tent, drawn at the size of the
// pyramid's largest level, so the full-size tone map reads the bloom with one tap), 6 the same tent in
// four taps, 7 the upsample of pass 2 with the tent in four taps (6 and 7 for spreads of 0.5 to 1 texel).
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
vec3 tent4Centred(vec2 p)
{
    vec4 d = _MainTex_TexelSize.xyxy * vec4(-0.5, -0.5, 0.5, 0.5) * _SampleScale;
    return (tap(p + d.xy) + tap(p + d.zy) + tap(p + d.xw) + tap(p + d.zw)) * 0.25;
}

// One axis of tent9 anywhere between texels, for a spread s of 0.5 to 1: x is in texels (texel i's
// centre at i + 0.5). The taps at x - s, x and x + s (weights 1, 2, 1) fall on four neighbouring
// texels, the first of them `first`; one bilinear tap between the first two and one between the last
// two weigh them alike. `at` holds those taps' places in texels, `weight` their shares of the whole.
void tentAxis(float x, float s, out vec2 at, out vec2 weight)
{
    float a = x - 0.5 - s;
    float first = floor(a);
    float fa = a - first;
    float b = fa + s, c = fa + 2.0 * s;
    float ib = floor(b), fb = b - ib;               // the middle tap starts on texel 0 or 1
    float ic = floor(c) - 1.0, fc = c - floor(c);   // the last one on texel 1 or 2 (ic 0 or 1)
    float w0 = (1.0 - fa) + 2.0 * (1.0 - fb) * (1.0 - ib);
    float w1 = fa + 2.0 * fb * (1.0 - ib) + 2.0 * (1.0 - fb) * ib + (1.0 - fc) * (1.0 - ic);
    float w2 = 2.0 * fb * ib + fc * (1.0 - ic) + (1.0 - fc) * ic;
    float w3 = fc * ic;
    at = vec2(first + w1 / (w0 + w1), first + 2.0 + w3 / max(w2 + w3, 1e-6)) + 0.5;
    weight = vec2(w0 + w1, w2 + w3) * 0.25;
}

// tent9 in four taps wherever the pixel falls on its source (an upsample), for a spread of 0.5 to 1.
vec3 tent4(vec2 p)
{
    vec2 ax, wx, ay, wy;
    tentAxis(p.x * _MainTex_TexelSize.z, _SampleScale, ax, wx);
    tentAxis(p.y * _MainTex_TexelSize.w, _SampleScale, ay, wy);
    ax *= _MainTex_TexelSize.x;
    ay *= _MainTex_TexelSize.y;
    return tap(vec2(ax.x, ay.x)) * (wx.x * wy.x) + tap(vec2(ax.y, ay.x)) * (wx.y * wy.x)
         + tap(vec2(ax.x, ay.y)) * (wx.x * wy.y) + tap(vec2(ax.y, ay.y)) * (wx.y * wy.y);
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
#elif PASS == 6
    fragColor = vec4(tent4Centred(uv), 1.0);
#else
    fragColor = vec4(texture(_BaseTex, uv).rgb + tent4(uv), 1.0);
#endif
}
#endif
