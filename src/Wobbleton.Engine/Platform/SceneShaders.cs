/*
 * Holds three shader programs that work as a set with the scene renderer. The depth pair draws
 * casters from the sun into the shadow map, the lit pair projects each surface point with the same
 * light matrix and compares depths, and the sky pair fills what is left. Uniform names are looked
 * up as strings by the renderer, so a rename has to be made on both sides. LitVertex maps the
 * light position to 0..1 without dividing by w, so the light matrix must be orthographic.
 * SkyVertex puts the quad just short of the far limit, so it passes the depth test on cleared
 * pixels and fails behind nearer surfaces.
 */
namespace Wobbleton.Engine.Platform;

/// <summary>
/// The GLSL programs of the 3D picture. Attribute names are the window library's defaults, so its uploaded
/// meshes bind to them. Matrices arrive column-major for column vectors (the transposes of our row-vector ones).
/// </summary>
static class SceneShaders
{
    /// <summary>Lit surfaces: sun with shadow, sky and ground light, a soft highlight, world-space tiles and haze.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 viewProj;
        uniform mat4 model;
        uniform mat4 normalMatrix;
        uniform mat4 lightViewProj;
        uniform float shadowNormalOffset;
        out vec3 worldPos;
        out vec3 worldNormal;
        out vec4 tint;
        out vec3 shadowPos;
        void main()
        {
            vec4 world = model * vec4(vertexPosition, 1.0);
            worldPos = world.xyz;
            worldNormal = normalize(mat3(normalMatrix) * vertexNormal);
            tint = vertexColor;
            // Pushing the lookup point out along the normal keeps a surface from shadowing itself.
            shadowPos = (lightViewProj * vec4(worldPos + worldNormal * shadowNormalOffset, 1.0)).xyz * 0.5 + 0.5;
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>
    /// Unlit surfaces return early, without shadow, tiles or haze. In sunVisibility, step gives 1
    /// where the stored depth is not nearer to the sun than the biased point, and points outside
    /// the map count as lit; the fade reaches full shadow a twelfth of the map in from its border.
    /// The tiles function picks the plane the normal faces most and returns about 0.05 either way,
    /// less up to 0.10 on seams, which vanish once a pixel spans half a metre. Haze follows a
    /// smooth curve: with a range of 100 to 300, a point at 200 gets half.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 worldPos;
        in vec3 worldNormal;
        in vec4 tint;
        in vec3 shadowPos;
        uniform vec4 colDiffuse;
        uniform vec4 surface;        // x: unlit (0/1), y: tile strength
        uniform vec3 sunDir;         // direction the light travels
        uniform vec3 sunColor;
        uniform vec3 skyLight;
        uniform vec3 groundLight;
        uniform vec3 eye;
        uniform vec3 hazeColor;
        uniform vec2 hazeRange;      // metres: start, end
        uniform vec4 shadowInfo;     // x: on, y: texel (uv), z: depth bias
        uniform sampler2D shadowMap;
        out vec4 finalColor;

        float sunVisibility()
        {
            if (shadowInfo.x < 0.5) return 1.0;
            vec3 p = shadowPos;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float t = shadowInfo.y;
            float z = p.z - shadowInfo.z;
            // The four texels around the point, blended by where it lies between them: edges come out smooth
            // rather than in texel steps.
            vec2 st = p.xy / t - 0.5;
            vec2 f = fract(st);
            vec2 base = (floor(st) + 0.5) * t;
            float a = step(z, texture(shadowMap, base).r);
            float b = step(z, texture(shadowMap, base + vec2(t, 0.0)).r);
            float c = step(z, texture(shadowMap, base + vec2(0.0, t)).r);
            float d = step(z, texture(shadowMap, base + vec2(t, t)).r);
            float lit = mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
            // Fade out towards the border of the shadowed area instead of ending in a hard line.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            return mix(1.0, lit, fade);
        }

        // A 2 m checker with 1 m seams, box-filtered by the pixel's footprint so it never shimmers.
        float tiles(vec3 n)
        {
            vec3 a = abs(n);
            vec2 uv = a.y > 0.6 ? worldPos.xz : (a.x > a.z ? worldPos.zy : worldPos.xy);
            vec2 w = max(fwidth(uv), vec2(1e-4));
            vec2 p = uv * 0.5;
            vec2 wp = w * 0.5;
            vec2 i = 2.0 * (abs(fract((p - 0.5 * wp) * 0.5) - 0.5) - abs(fract((p + 0.5 * wp) * 0.5) - 0.5)) / wp;
            float checker = 0.5 - 0.5 * i.x * i.y;
            vec2 seam = abs(fract(uv + 0.5) - 0.5) / w;
            float line = 1.0 - clamp(min(seam.x, seam.y) - 0.5, 0.0, 1.0);
            float far = clamp(max(w.x, w.y) * 2.0, 0.0, 1.0);
            return (checker - 0.5) * 0.10 - line * 0.10 * (1.0 - far);
        }

        void main()
        {
            vec4 base = colDiffuse * tint;
            if (surface.x > 0.5) { finalColor = base; return; }
            vec3 n = normalize(worldNormal);
            vec3 albedo = base.rgb;
            if (surface.y > 0.0) albedo *= 1.0 + surface.y * tiles(n);
            vec3 toEye = eye - worldPos;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            vec3 l = -sunDir;
            float sun = max(dot(n, l), 0.0) * sunVisibility();
            vec3 ambient = mix(groundLight, skyLight, n.y * 0.5 + 0.5);
            vec3 h = normalize(l + v);
            float highlight = pow(max(dot(n, h), 0.0), 40.0) * 0.18 * sun;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.18;
            vec3 color = albedo * (ambient + sunColor * sun) + sunColor * highlight + skyLight * rim * albedo;
            float haze = clamp((dist - hazeRange.x) / max(hazeRange.y - hazeRange.x, 1.0), 0.0, 1.0);
            finalColor = vec4(mix(color, hazeColor, haze * haze * (3.0 - 2.0 * haze)), base.a);
        }
        """;

    /// <summary>Depth from the sun, for the shadow map.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 lightModel;
        void main() { gl_Position = lightModel * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The body is empty because the rasteriser writes depth by itself and the shadow map needs no
    /// colour. Writing gl_FragDepth here would replace that depth and usually cost the early depth
    /// test.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        void main() { }
        """;

    /// <summary>The sky on a full-screen quad at the far plane: gradient, sun and drifting clouds.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 screen;
        void main()
        {
            screen = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    /// <summary>
    /// The view ray is rebuilt per pixel from the scaled camera axes, so the sky turns with the
    /// camera but ignores its position. The power of 0.55 lifts the zenith colour quickly: a ray
    /// with d.y of 0.5 is already 68 percent zenith. Clouds need d.y above 0.01, since the division
    /// by d.y would stretch them without limit at the horizon, and they fade in up to 0.18. The
    /// octave weights add up to 1, so c stays within 0..1. With a cover of 0.5, cloud begins at c
    /// above 0.5 and is full at 0.75; the lower bound stays below the upper one for covers from 0
    /// to 1, as smoothstep requires.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec2 screen;
        uniform vec3 camForward;     // view axes scaled by the half field of view
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 cloud;          // x: cover, y: time (s)
        uniform vec2 wind;
        out vec4 finalColor;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
        }

        void main()
        {
            vec3 d = normalize(camForward + camRight * screen.x + camUp * screen.y);
            float up = clamp(d.y, 0.0, 1.0);
            vec3 color = mix(horizon, zenith, pow(up, 0.55));
            vec3 l = -sunDir;
            float s = max(dot(d, l), 0.0);
            color += sunColor * (pow(s, 600.0) * 2.5 + pow(s, 12.0) * 0.18);
            if (d.y > 0.01 && cloud.x > 0.0)
            {
                // Clouds on a plane 600 m up, seen through the ray from the camera.
                vec2 p = d.xz / d.y * 600.0 + wind * cloud.y;
                vec2 q = p / 420.0;
                // Two octaves: a third costs a software rasteriser more than it shows.
                float c = noise(q) * 0.65 + noise(q * 2.7 + 7.1) * 0.35;
                float cover = smoothstep(1.0 - cloud.x, 1.05 - cloud.x * 0.6, c);
                float fade = smoothstep(0.01, 0.18, d.y);
                vec3 cloudColor = mix(vec3(0.86, 0.89, 0.94), vec3(1.0), c);
                color = mix(color, cloudColor, cover * fade * 0.9);
            }
            finalColor = vec4(color, 1.0);
        }
        """;
}
