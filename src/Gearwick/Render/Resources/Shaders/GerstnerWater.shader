#pragma name Custom/GerstnerWater
// Water lifted by four Gerstner waves (the same sum the floating objects use). _WaveVisuals =
// (steepness, wavelength, speed, unused), _WaveDirections = one direction (0..1, angle -pi..pi) per
// wave; time is _Time.y. The displacement is added in the object's space, so the water object is
// kept unrotated and unscaled. Lit by the ambient colour and the main light.
#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
uniform mat4 matModel;
uniform vec4 _WaveVisuals;
uniform vec4 _WaveDirections;
uniform vec4 _Time;
out vec3 normal;
out vec3 worldPos;

vec3 gerstner(vec3 p, float steepness, float wavelength, float speed, float direction, float t)
{
    float theta = (direction * 2.0 - 1.0) * 3.1415927;
    vec2 d = vec2(cos(theta), sin(theta));
    float m = length(d);
    d = m > 0.00001 ? d / m : vec2(0.0);
    float k = 6.2831855 / wavelength;
    float f = k * ((p.z * d.y + p.x * d.x) - speed * t);
    float a = steepness / k;
    return vec3(a * d.x * cos(f), a * sin(f), a * d.y * cos(f));
}

vec3 waves(vec3 p)
{
    float t = _Time.y;
    return gerstner(p, _WaveVisuals.x, _WaveVisuals.y, _WaveVisuals.z, _WaveDirections.x, t)
         + gerstner(p, _WaveVisuals.x, _WaveVisuals.y, _WaveVisuals.z, _WaveDirections.y, t)
         + gerstner(p, _WaveVisuals.x, _WaveVisuals.y, _WaveVisuals.z, _WaveDirections.z, t)
         + gerstner(p, _WaveVisuals.x, _WaveVisuals.y, _WaveVisuals.z, _WaveDirections.w, t);
}

void main()
{
    vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
    vec3 d = waves(world);
    float e = 0.05;
    vec3 px = vec3(e, 0.0, 0.0) + waves(world + vec3(e, 0.0, 0.0)) - d;
    vec3 pz = vec3(0.0, 0.0, e) + waves(world + vec3(0.0, 0.0, e)) - d;
    normal = normalize(cross(pz, px));
    worldPos = world + d;
    gl_Position = mvp * vec4(vertexPosition + d, 1.0);
}
#endif
#ifdef FRAGMENT
in vec3 normal;
in vec3 worldPos;
out vec4 fragColor;
uniform vec4 _Color;
uniform vec4 _AmbientColor;
uniform vec4 _MainLightDirection;
uniform vec4 _MainLightColor;
uniform vec4 _WorldSpaceCameraPos;
void main()
{
    vec3 n = normalize(normal);
    vec3 l = -normalize(_MainLightDirection.xyz);
    vec3 v = normalize(_WorldSpaceCameraPos.xyz - worldPos);
    float diffuse = max(dot(n, l), 0.0);
    float spec = pow(max(dot(reflect(-l, n), v), 0.0), 32.0);
    vec3 c = _Color.rgb * (_AmbientColor.rgb + _MainLightColor.rgb * diffuse) + _MainLightColor.rgb * spec * 0.5;
    fragColor = vec4(c, 1.0);
}
#endif
