#pragma name Hidden/UIDownsample
// Four bilinear taps half a target texel around the centre (a 4x4 box of the source), less the
// global _Threshold.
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
uniform vec4 _HalfTargetTexelSize;
uniform vec4 _Threshold;
void main()
{
    vec2 h = _HalfTargetTexelSize.xy;
    vec4 c = texture(_MainTex, uv + vec2(-h.x, -h.y)) + texture(_MainTex, uv + vec2(h.x, -h.y))
           + texture(_MainTex, uv + vec2(-h.x, h.y)) + texture(_MainTex, uv + vec2(h.x, h.y));
    fragColor = max(c * 0.25 - vec4(_Threshold.xxx, 0.0), vec4(0.0));
}
#endif
