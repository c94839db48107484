namespace DigHaul.Platform.Raylib;

/// <summary>The game's own shaders.</summary>
internal static class Shaders
{
    /// <summary>
    /// Lit surfaces, lit per vertex (the meshes are low-poly with a normal per face, so this
    /// looks the same as per pixel and costs far less on a software renderer): ambient from a
    /// hemisphere (the sky's colour on faces that look up, the ground's bounce on faces that look
    /// down), the sun's colour times the facing, a highlight for glossy vertices and the sky
    /// mirrored in glass at a grazing look; fog by distance from the camera. Only the sun's share
    /// is left to the fragment, which darkens it by the shadow map. Texture coordinates run from
    /// the bottom-left of a picture; <c>uvTransform</c> carries the material's scale and offset
    /// and turns them into the window's top-down rows. Fog goes by depth in front of the camera
    /// (the clip w of a perspective view). <c>surface</c> is (unlit, double-sided, ground, gloss);
    /// a vertex's second texture coordinate adds (gloss, sky mirror). Open ground (surface.z)
    /// turns from its colour to dirt on slopes and rock on steep faces, in patches.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform vec4 surface;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 groundBounce;
        uniform vec3 skyColor;
        uniform vec3 viewPosition;
        uniform vec3 fog;
        uniform mat4 lightVp;
        uniform vec4 shadowParams;

        out vec2 fragUv;
        out vec4 fragTint;
        out vec3 fragAmbient;
        out vec3 fragSun;
        out vec3 fragAdd;
        out vec4 fragShadow;
        out float fragFog;

        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 normal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float facing = dot(normal, -sunDirection);
            facing = surface.y > 0.5 ? abs(facing) : max(facing, 0.0);
            vec3 tint = vertexColor.rgb;
            if (surface.z > 0.5)
            {
                vec3 base = max(colDiffuse.rgb, vec3(0.05));
                float patchy = hash(floor(world.xz * 0.2)) * 0.5 + hash(floor(world.xz * 0.07)) * 0.5;
                float dirt = smoothstep(0.93, 0.8, normal.y) + smoothstep(0.62, 0.9, patchy) * 0.35;
                float rock = smoothstep(0.72, 0.55, normal.y);
                vec3 ground = mix(vec3(1.0), vec3(0.52, 0.43, 0.3) / base, clamp(dirt, 0.0, 1.0));
                ground = mix(ground, vec3(0.47, 0.46, 0.44) / base, rock);
                tint *= ground * (0.9 + 0.2 * patchy);
            }
            vec3 view = normalize(viewPosition - world.xyz);
            float gloss = surface.w + vertexTexCoord2.x;
            float mirror = vertexTexCoord2.y;
            vec3 halfway = normalize(view - sunDirection);
            float highlight = gloss * pow(max(dot(normal, halfway), 0.0), 8.0 + 40.0 * min(gloss, 1.0)) * step(0.0, facing - 0.001);
            float fresnel = mirror * (0.25 + 0.75 * pow(1.0 - max(dot(normal, view), 0.0), 3.0));
            vec3 hemisphere = mix(groundBounce, ambient, normal.y * 0.5 + 0.5);
            float lit = 1.0 - surface.x;
            fragAmbient = mix(vec3(1.0), hemisphere * (1.0 - fresnel), lit);
            fragSun = sunColor * facing * (1.0 - fresnel) * lit + sunColor * highlight * lit / max(tint * colDiffuse.rgb, vec3(0.08));
            fragAdd = mix(skyColor, vec3(1.0), 0.25) * fresnel * lit;
            fragUv = vec2(vertexTexCoord.x * uvTransform.x + uvTransform.z, vertexTexCoord.y * uvTransform.y + uvTransform.w);
            fragTint = vec4(tint, vertexColor.a);
            // Shadow lookups start a little out along the normal, more where the sun grazes the face: no acne on lit slopes.
            vec3 offset = normal * shadowParams.y * (1.0 + 2.0 * (1.0 - abs(dot(normal, sunDirection))));
            vec4 light = lightVp * vec4(world.xyz + offset, 1.0);
            vec3 map = light.xyz * 0.5 + 0.5;
            float edge = max(abs(light.x), abs(light.y));
            fragShadow = vec4(map.xy, map.z - shadowParams.z, shadowParams.x * clamp((1.0 - edge) * 8.0, 0.0, 1.0) * step(light.z, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragFog = fog.z * clamp((gl_Position.w - fog.x) / max(fog.y - fog.x, 0.001), 0.0, 1.0);
        }
        """;

    /// <summary>
    /// The lit surfaces' pixels: colour times texture, lit by the ambient and by the sun where the
    /// shadow map says the sun reaches. The map is read with nearest compares (the software
    /// renderer's filtered compare costs several times as much) blended like a bilinear lookup,
    /// so an edge is soft across a texel; high quality takes four such lookups round the point,
    /// and no taps at all leaves the map out (low quality).
    /// There is no branch round the taps: the software renderer runs both sides of a branch for
    /// every pixel anyway, so the tap count is built into the program.
    /// </summary>
    public static string LitFragment(int taps) => """
        #version 330
        in vec2 fragUv;
        in vec4 fragTint;
        in vec3 fragAmbient;
        in vec3 fragSun;
        in vec3 fragAdd;
        in vec4 fragShadow;
        in float fragFog;

        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec2 shadowTaps;

        out vec4 finalColor;

        float bilinear(vec2 at, float depth)
        {
            float size = shadowTaps.y;
            vec2 texel = at * size - 0.5;
            vec2 f = fract(texel);
            vec2 base = (floor(texel) + 0.5) / size;
            float step = 1.0 / size;
            float a = texture(shadowMap, vec3(base, depth));
            float b = texture(shadowMap, vec3(base + vec2(step, 0.0), depth));
            float c = texture(shadowMap, vec3(base + vec2(0.0, step), depth));
            float d = texture(shadowMap, vec3(base + vec2(step, step), depth));
            return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
        }

        void main()
        {
            vec4 colour = texture(texture0, fragUv) * colDiffuse * fragTint;
        """ + (taps <= 0 ? """
            float lit = 1.0;
        """ : taps > 1 ? """
            float t = shadowTaps.x;
            float lit = 0.25 * (bilinear(fragShadow.xy + vec2(-t, -t), fragShadow.z) + bilinear(fragShadow.xy + vec2(t, -t), fragShadow.z)
                + bilinear(fragShadow.xy + vec2(-t, t), fragShadow.z) + bilinear(fragShadow.xy + vec2(t, t), fragShadow.z));
        """ : """
            float lit = bilinear(fragShadow.xy, fragShadow.z);
        """) + """
            float sun = mix(1.0, lit, fragShadow.w);
            vec3 rgb = colour.rgb * (fragAmbient + fragSun * sun) + fragAdd;
            finalColor = vec4(mix(rgb, fogColor, fragFog), colour.a);
        }
        """;

    /// <summary>Depth only, from the sun: the shadow map.</summary>
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ShadowFragment = """
        #version 330
        void main()
        {
        }
        """;

    /// <summary>
    /// The sky's rows: each corner carries its view ray (the camera's axes scaled by the view's
    /// half-angles), which runs linearly across the window, so the pixels only normalise it.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform vec3 viewRight;
        uniform vec3 viewUp;
        uniform vec3 viewForward;

        out vec3 fragRay;

        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            vec2 ndc = gl_Position.xy / gl_Position.w;
            fragRay = viewForward + viewRight * ndc.x + viewUp * ndc.y;
        }
        """;

    /// <summary>
    /// The sky behind everything: the sky colour overhead fading to the horizon colour, a sun disc
    /// with a glow round it, and a few soft clouds on a plane high above (value noise from an
    /// arithmetic hash, no textures and no sines).
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 fragRay;

        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 toSun;
        uniform vec3 sunGlow;
        uniform float cloudiness;

        out vec4 finalColor;

        float hash(vec2 p)
        {
            vec3 q = fract(vec3(p.xyx) * 0.1031);
            q += dot(q, q.yzx + 33.33);
            return fract((q.x + q.y) * q.z);
        }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), f.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), f.x), f.y);
        }

        void main()
        {
            vec3 dir = normalize(fragRay);
            float up = max(dir.y, 0.0);
            vec3 colour = mix(skyHorizon, skyTop, smoothstep(0.0, 0.6, sqrt(up)));
            float s = max(dot(dir, toSun), 0.0);
            float s2 = s * s;
            float s8 = s2 * s2 * s2 * s2;
            colour += sunGlow * (0.25 * s8 * s2 * s2);
            vec2 p = dir.xz / (up + 0.1) * 1.4;
            float n = noise(p) * 0.7 + noise(p * 2.6 + 3.1) * 0.3;
            float cover = smoothstep(1.0 - cloudiness * 0.7, 1.1 - cloudiness * 0.5, n) * smoothstep(0.02, 0.25, up);
            colour = mix(colour, mix(skyHorizon, vec3(1.0), 0.8), cover * 0.85);
            colour = mix(colour, vec3(1.0, 0.98, 0.9), smoothstep(0.9993, 0.9996, s));
            finalColor = vec4(colour, 1.0);
        }
        """;

    /// <summary>
    /// A radial fill: keeps the part of the rectangle swept from <c>startAngle</c> through
    /// <c>amount</c> of a full turn. Works in window pixels, so it is the same for pictures, render
    /// textures and flat colour.
    /// </summary>
    public const string RadialFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 rect;
        uniform float screenHeight;
        uniform float startAngle;
        uniform float amount;
        uniform float clockwise;

        out vec4 finalColor;

        void main()
        {
            vec2 pixel = vec2(gl_FragCoord.x, screenHeight - gl_FragCoord.y);
            vec2 p = (pixel - rect.xy) / rect.zw;
            vec2 d = vec2(p.x - 0.5, 0.5 - p.y);
            float angle = atan(d.y, d.x);
            float swept = clockwise > 0.5 ? startAngle - angle : angle - startAngle;
            swept = mod(swept, 6.28318531);
            if (swept > amount * 6.28318531) discard;
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;
}
