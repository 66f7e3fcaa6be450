#pragma name Hidden/UIBloom
#pragma passes 4
// The UI blur pyramid. Passes 0 and 1 copy; 2 goes down (four taps _HalfTargetTexelSize around the
// centre); 3 comes up with an eight-tap tent: (x, y) and (z, w) of _BloomParams are the half and
// full offsets across and along.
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
uniform vec4 _BloomParams;
void main()
{
#if PASS == 2
    vec2 h = _HalfTargetTexelSize.xy;
    fragColor = (texture(_MainTex, uv + vec2(-h.x, -h.y)) + texture(_MainTex, uv + vec2(h.x, -h.y))
               + texture(_MainTex, uv + vec2(-h.x, h.y)) + texture(_MainTex, uv + vec2(h.x, h.y))) * 0.25;
#elif PASS == 3
    vec2 half_ = vec2(_BloomParams.x, _BloomParams.z);
    vec2 full = vec2(_BloomParams.y, _BloomParams.w);
    vec4 s = texture(_MainTex, uv + vec2(-full.x, 0.0)) + texture(_MainTex, uv + vec2(full.x, 0.0))
           + texture(_MainTex, uv + vec2(0.0, -full.y)) + texture(_MainTex, uv + vec2(0.0, full.y));
    s += (texture(_MainTex, uv + vec2(-half_.x, half_.y)) + texture(_MainTex, uv + vec2(half_.x, half_.y))
        + texture(_MainTex, uv + vec2(half_.x, -half_.y)) + texture(_MainTex, uv + vec2(-half_.x, -half_.y))) * 2.0;
    fragColor = s / 12.0;
#else
    fragColor = texture(_MainTex, uv);
#endif
}
#endif
