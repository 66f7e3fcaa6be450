namespace Gearwick.Engine.Rendering;

/// <summary>
/// Shaders every game has: "Standard" (lit by the ambient light, flat or three colours by the normal's height, one
/// directional light and up to four point lights, with fog), "Unlit/Color", "Unlit/Texture", "Sprites/Default",
/// "Particles/Default", "Skybox/6 Sided" and "Hidden/BlitCopy".
/// </summary>
public static class BuiltinShaders
{
    static bool _registered;
    /// <summary>
    /// Each stays null until its property is first read, and is replaced there when the material is
    /// no longer alive.
    /// </summary>
    static Material? _default, _sprite, _particle, _blit;

    /// <summary>The vertex stage every built-in shader shares; content shaders may copy it.</summary>
    public const string CommonVertex = """
        #ifdef VERTEX
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 uv;
        out vec3 normal;
        out vec3 worldPos;
        out vec4 tint;
        void main()
        {
            uv = vertexTexCoord;
            normal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        #endif

        """;

    /// <summary>
    /// Names and types must match the outputs of CommonVertex, or the two stages won't link. The
    /// blank last line ends the string with a newline, so the text appended next starts on its own
    /// line.
    /// </summary>
    const string FragmentInputs = """
        in vec2 uv;
        in vec3 normal;
        in vec3 worldPos;
        in vec4 tint;
        out vec4 fragColor;

        """;

    /// <summary>
    /// Ambient, directional and point light are summed, then multiplied with texture and _Color;
    /// alpha is left unlit. A point light's position.w is its range: at half the range fade is 0.5,
    /// so 0.25 of the light remains, and at the full range none. Fog runs when _FogParams.x is
    /// above 0.5, and y picks linear (below 1.5), exponential (below 2.5) or squared exponential.
    /// Linear fog runs from z to w: with z 10, w 110 and distance 60, f is 50 / 100, an even mix.
    /// The 0.0001 floor prevents division by zero when z equals w.
    /// </summary>
    public const string StandardSource = "#pragma name Standard\n" + CommonVertex + "#ifdef FRAGMENT\n" + FragmentInputs + """
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform vec4 _AmbientSkyColor, _AmbientEquatorColor, _AmbientGroundColor;
        uniform vec4 _MainLightDirection;
        uniform vec4 _MainLightColor;
        uniform vec4 _FogColor;
        uniform vec4 _FogParams;
        uniform float _FogDensity;
        uniform vec4 _WorldSpaceCameraPos;
        uniform vec4 _PointLightPosition0, _PointLightPosition1, _PointLightPosition2, _PointLightPosition3;
        uniform vec4 _PointLightColor0, _PointLightColor1, _PointLightColor2, _PointLightColor3;
        vec3 pointLight(vec4 position, vec4 color, vec3 n)
        {
            vec3 toLight = position.xyz - worldPos;
            float fade = clamp(1.0 - length(toLight) / position.w, 0.0, 1.0);
            return color.rgb * max(dot(n, normalize(toLight)), 0.0) * fade * fade;
        }
        // Sky colour facing up, equator colour facing sideways, ground colour facing down (all three equal when flat).
        vec3 ambient(vec3 n)
        {
            float y = clamp(n.y, -1.0, 1.0);
            return y >= 0.0 ? mix(_AmbientEquatorColor.rgb, _AmbientSkyColor.rgb, y) : mix(_AmbientEquatorColor.rgb, _AmbientGroundColor.rgb, -y);
        }
        void main()
        {
            vec4 base = texture(_MainTex, uv) * _Color;
            vec3 n = normalize(normal);
            float lit = max(dot(n, -normalize(_MainLightDirection.xyz)), 0.0);
            vec3 light = ambient(n) + _MainLightColor.rgb * lit
                + pointLight(_PointLightPosition0, _PointLightColor0, n) + pointLight(_PointLightPosition1, _PointLightColor1, n)
                + pointLight(_PointLightPosition2, _PointLightColor2, n) + pointLight(_PointLightPosition3, _PointLightColor3, n);
            vec3 c = base.rgb * light;
            if (_FogParams.x > 0.5)
            {
                float d = distance(worldPos, _WorldSpaceCameraPos.xyz);
                float f = _FogParams.y < 1.5 ? clamp((_FogParams.w - d) / max(_FogParams.w - _FogParams.z, 0.0001), 0.0, 1.0)
                        : _FogParams.y < 2.5 ? exp(-_FogDensity * d) : exp(-(_FogDensity * d) * (_FogDensity * d));
                c = mix(_FogColor.rgb, c, f);
            }
            fragColor = vec4(c, base.a);
        }
        #endif
        """;

    /// <summary>
    /// Writes _Color as it is, alpha included; texture, vertex colour and lights have no effect.
    /// </summary>
    public const string UnlitColorSource = "#pragma name Unlit/Color\n" + CommonVertex + "#ifdef FRAGMENT\n" + FragmentInputs + """
        uniform vec4 _Color;
        void main() { fragColor = _Color; }
        #endif
        """;

    /// <summary>
    /// There is no _Color uniform here, so a material's colour doesn't tint the result.
    /// </summary>
    public const string UnlitTextureSource = "#pragma name Unlit/Texture\n" + CommonVertex + "#ifdef FRAGMENT\n" + FragmentInputs + """
        uniform sampler2D _MainTex;
        void main() { fragColor = texture(_MainTex, uv); }
        #endif
        """;

    /// <summary>
    /// The vertex tint is multiplied in, which lets one shared material draw ribbons whose colour
    /// changes along their length.
    /// </summary>
    public const string SpriteSource = "#pragma name Sprites/Default\n" + CommonVertex + "#ifdef FRAGMENT\n" + FragmentInputs + """
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        void main() { fragColor = texture(_MainTex, uv) * _Color * tint; }
        #endif
        """;

    /// <summary>Particles: a soft round dot (or the texture) tinted by the material and vertex colours.</summary>
    public const string ParticleSource = "#pragma name Particles/Default\n" + CommonVertex + "#ifdef FRAGMENT\n" + FragmentInputs + """
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        void main()
        {
            float d = length(uv - vec2(0.5)) * 2.0;
            float dot = clamp(1.0 - d, 0.0, 1.0);
            vec4 c = texture(_MainTex, uv) * _Color * tint;
            fragColor = vec4(c.rgb, c.a * dot * dot);
        }
        #endif
        """;

    /// <summary>
    /// A sky box of six textures tinted by _Color, picked by the view direction's main axis: _FrontTex ahead
    /// along +Z, _BackTex −Z, _RightTex +X, _LeftTex −X, _UpTex +Y, _DownTex −Y; each seen from inside, upright
    /// (the up and down faces with their top towards +Z and −Z).
    /// </summary>
    public const string SkyboxSixSidedSource = "#pragma name Skybox/6 Sided\n" + CommonVertex + "#ifdef FRAGMENT\n" + FragmentInputs + """
        uniform sampler2D _FrontTex, _BackTex, _LeftTex, _RightTex, _UpTex, _DownTex;
        uniform vec4 _Color;
        uniform vec4 _WorldSpaceCameraPos;
        void main()
        {
            vec3 d = normalize(worldPos - _WorldSpaceCameraPos.xyz);
            vec3 a = abs(d);
            vec4 c;
            if (a.z >= a.x && a.z >= a.y)
                c = d.z > 0.0 ? texture(_FrontTex, vec2(d.x, d.y) / a.z * 0.5 + 0.5) : texture(_BackTex, vec2(-d.x, d.y) / a.z * 0.5 + 0.5);
            else if (a.x >= a.y)
                c = d.x > 0.0 ? texture(_RightTex, vec2(-d.z, d.y) / a.x * 0.5 + 0.5) : texture(_LeftTex, vec2(d.z, d.y) / a.x * 0.5 + 0.5);
            else
                c = d.y > 0.0 ? texture(_UpTex, vec2(d.x, d.z) / a.y * 0.5 + 0.5) : texture(_DownTex, vec2(d.x, -d.z) / a.y * 0.5 + 0.5);
            fragColor = vec4(c.rgb * _Color.rgb, 1.0);
        }
        #endif
        """;

    /// <summary>
    /// Copies alpha along with colour. Get also falls back to this source for names it has no case
    /// for.
    /// </summary>
    public const string BlitCopySource = "#pragma name Hidden/BlitCopy\n" + CommonVertex + "#ifdef FRAGMENT\n" + FragmentInputs + """
        uniform sampler2D _MainTex;
        void main() { fragColor = texture(_MainTex, uv); }
        #endif
        """;

    internal static void EnsureRegistered()
    {
        if (_registered) return;
        // Set before the loop, so a call arriving while the shaders are being created returns at
        // once instead of creating them twice.
        _registered = true;
        // A new source must be added to this list to be created up front.
        foreach (var source in new[] { StandardSource, UnlitColorSource, UnlitTextureSource, SpriteSource, ParticleSource, SkyboxSixSidedSource, BlitCopySource })
            Shader.Create(source);
    }

    /// <summary>
    /// A shader already known under the name wins over the built-in source. Only three names have
    /// their own case, and any other that isn't found gets the blit source: a new material property
    /// over "Unlit/Color", for example, needs a case here first.
    /// </summary>
    static Shader Get(string name) => Shader.Find(name) ?? Shader.Create(name switch
    {
        "Standard" => StandardSource,
        "Sprites/Default" => SpriteSource,
        "Particles/Default" => ParticleSource,
        _ => BlitCopySource,
    });

    /// <summary>Grey "Standard" material for renderers without one.</summary>
    internal static Material DefaultMaterial => _default is { IsAlive: true } ? _default
        : _default = new Material(Get("Standard"), "Default-Material") { Color = new Color(0.8f, 0.8f, 0.8f) };

    /// <summary>
    /// The pattern fails both for null and for a material that is no longer alive, so either leads
    /// to a new one. Until then callers receive the same instance, and changing it affects whatever
    /// else draws with it.
    /// </summary>
    internal static Material SpriteMaterial => _sprite is { IsAlive: true } ? _sprite
        : _sprite = new Material(Get("Sprites/Default"), "Sprites-Default") { RenderQueue = 3000 };

    /// <summary>
    /// Its shader fades alpha by the squared distance to the edge: at uv (0.75, 0.5) d is 0.5,
    /// leaving 0.25 of the alpha, and from 0.5 away from the centre nothing shows.
    /// </summary>
    internal static Material ParticleMaterial => _particle is { IsAlive: true } ? _particle
        : _particle = new Material(Get("Particles/Default"), "Default-Particle") { RenderQueue = 3000 };

    /// <summary>
    /// Reaches its source through the last case in Get, and sets neither a material name nor a
    /// render queue.
    /// </summary>
    internal static Material BlitCopyMaterial => _blit is { IsAlive: true } ? _blit : _blit = new Material(Get("Hidden/BlitCopy"));
}
