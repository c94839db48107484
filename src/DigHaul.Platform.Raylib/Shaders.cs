namespace DigHaul.Platform.Raylib;

/// <summary>The game's own shaders.</summary>
internal static class Shaders
{
    /// <summary>
    /// Lit surfaces, lit per vertex (the meshes are low-poly with a normal per face, so this
    /// looks the same as per pixel and costs far less on a software renderer): ambient from a
    /// hemisphere (the sky's colour on faces that look up, the ground's bounce on faces that look
    /// down), the sun's colour times the facing, a highlight for glossy vertices and the sky
    /// mirrored in glass at a grazing look; fog by depth in front of the camera (the clip w of a
    /// perspective view). Everything but the texture and the shadow is folded here into three
    /// colours, so few values are carried to the pixels: the light that the shadow map does not
    /// touch (times the surface colour, less the fog), the sun's share that it does, and what is
    /// added on top (the mirrored sky and the fog's colour). Texture coordinates run from the
    /// bottom-left of a picture; <c>uvTransform</c> carries the material's scale and offset and
    /// turns them into the window's top-down rows. <c>surface</c> is (unlit, double-sided, morph,
    /// gloss); a vertex's second texture coordinate adds (gloss, sky mirror). The ground's build
    /// (<paramref name="ground"/>) is matte and reads that coordinate as where the vertex goes
    /// as its patch fades into the next level of detail: (height change, that level's colour as
    /// one whole number, red * 65536 + green * 256 + blue), drawn the morph of the way there;
    /// with a build of its own, no other draw has a value more to fetch or work out. Without a
    /// shadow map (<paramref name="shadowed"/> false) all of the sun goes into the first colour.
    /// With one, the shadow map's point rides in the spare lanes of the texture coordinates and
    /// the added colour: four values of four lanes to the pixels instead of five, and a software
    /// renderer sets up each triangle by whole values (level 22 drew about 0.2 ms faster, the same
    /// picture to the pixel).
    /// </summary>
    public static string LitVertex(bool shadowed, bool ground = false) => """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;

        uniform mat4 viewProjection;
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
        uniform vec3 fogColor;
        uniform mat4 lightVp;
        uniform vec4 shadowParams;

        """ + (shadowed ? """
        out vec4 fragUvShadow;
        out vec4 fragBase;
        out vec4 fragAddDepth;
        out vec3 fragSun;
        """ : """
        out vec2 fragUv;
        out vec4 fragBase;
        out vec3 fragAdd;
        """) + """

        void main()
        {
        """ + (ground ? """
            float morph = surface.z;
            vec4 world = matModel * vec4(vertexPosition.x, vertexPosition.y + vertexTexCoord2.x * morph, vertexPosition.z, 1.0);
            float rgb = vertexTexCoord2.y;
            vec3 coarse = vec3(floor(rgb / 65536.0), mod(floor(rgb / 256.0), 256.0), mod(rgb, 256.0)) / 255.0;
            vec3 albedo = mix(vertexColor.rgb, coarse, morph) * colDiffuse.rgb;
            float gloss = surface.w;
            float mirror = 0.0;
        """ : """
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 albedo = vertexColor.rgb * colDiffuse.rgb;
            float gloss = surface.w + vertexTexCoord2.x;
            float mirror = vertexTexCoord2.y;
        """) + """
            vec3 normal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float toSun = -dot(normal, sunDirection);
            float facing = surface.y > 0.5 ? abs(toSun) : max(toSun, 0.0);
            vec3 view = normalize(viewPosition - world.xyz);
            float h = max(dot(normal, normalize(view - sunDirection)), 0.0);
            // h to the power 8 to 48 as (1 - n (1 - h) / 8)^8: three squarings in place of a log and an exp.
            float spot = max(1.0 - (8.0 + 40.0 * min(gloss, 1.0)) * (1.0 - h) * 0.125, 0.0);
            spot *= spot;
            spot *= spot;
            spot *= spot;
            float highlight = gloss * spot * step(0.001, facing);
            float rim = 1.0 - max(dot(normal, view), 0.0);
            float fresnel = mirror * (0.25 + 0.75 * rim * rim * rim);
            vec3 hemisphere = mix(groundBounce, ambient, normal.y * 0.5 + 0.5);
            float lit = 1.0 - surface.x;
            vec3 base = mix(vec3(1.0), hemisphere * (1.0 - fresnel), lit) * albedo;
            // The highlight stays white on dark paint: it is not darkened by the colour below about 8 %.
            vec3 sun = sunColor * lit * (facing * (1.0 - fresnel) * albedo + highlight * min(albedo * 12.5, vec3(1.0)));
            vec2 uv = vec2(vertexTexCoord.x * uvTransform.x + uvTransform.z, vertexTexCoord.y * uvTransform.y + uvTransform.w);
            gl_Position = viewProjection * world;
            float fogged = fog.z * clamp(gl_Position.w * fog.x + fog.y, 0.0, 1.0);
            float clear = 1.0 - fogged;
            vec3 add = skyColor * (fresnel * lit * clear) + fogColor * fogged;
        """ + (shadowed ? """
            // Shadow lookups start a little out along the normal, more where the sun grazes the face: no acne on lit slopes.
            vec3 offset = normal * shadowParams.y * (3.0 - 2.0 * abs(toSun));
            vec4 light = lightVp * vec4(world.xyz + offset, 1.0);
            float edge = max(abs(light.x), abs(light.y));
            float mapped = shadowParams.x * clamp((1.0 - edge) * 8.0, 0.0, 1.0) * step(light.z, 1.0);
            fragUvShadow = vec4(uv, light.xy * 0.5 + 0.5);
            fragAddDepth = vec4(add, light.z * 0.5 + 0.5 - shadowParams.z);
            fragSun = sun * (mapped * clear);
            fragBase = vec4((base + sun * (1.0 - mapped)) * clear, vertexColor.a * colDiffuse.a);
        }
        """ : """
            fragUv = uv;
            fragAdd = add;
            fragBase = vec4((base + sun) * clear, vertexColor.a * colDiffuse.a);
        }
        """);

    /// <summary>
    /// The lit surfaces' pixels: the texture times the light the vertices worked out, the sun's
    /// share only where the shadow map says the sun reaches. The map is read with nearest compares
    /// (the software renderer's filtered compare costs several times as much) blended like a
    /// bilinear lookup, so an edge is soft across a texel; high quality takes four such lookups
    /// round the point, and no taps at all leaves the map out (low quality).
    /// There is no branch round the taps: the software renderer runs both sides of a branch for
    /// every pixel anyway, so the tap count is built into the program.
    /// </summary>
    public static string LitFragment(int taps) => taps <= 0 ? """
        #version 330
        in vec2 fragUv;
        in vec4 fragBase;
        in vec3 fragAdd;

        uniform sampler2D texture0;

        out vec4 finalColor;

        void main()
        {
            vec4 texel = texture(texture0, fragUv);
            finalColor = vec4(texel.rgb * fragBase.rgb + fragAdd, texel.a * fragBase.a);
        }
        """ : """
        #version 330
        in vec4 fragUvShadow;
        in vec4 fragBase;
        in vec4 fragAddDepth;
        in vec3 fragSun;

        uniform sampler2D texture0;
        uniform sampler2DShadow shadowMap;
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
            vec4 texel = texture(texture0, fragUvShadow.xy);
            vec2 at = fragUvShadow.zw;
            float depth = fragAddDepth.w;
        """ + (taps > 1 ? """
            float t = shadowTaps.x;
            float lit = 0.25 * (bilinear(at + vec2(-t, -t), depth) + bilinear(at + vec2(t, -t), depth)
                + bilinear(at + vec2(-t, t), depth) + bilinear(at + vec2(t, t), depth));
        """ : """
            float lit = bilinear(at, depth);
        """) + """
            finalColor = vec4(texel.rgb * (fragBase.rgb + fragSun * lit) + fragAddDepth.rgb, texel.a * fragBase.a);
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
            // At the far depth, drawn after the solid things: only the pixels nothing covers run the sky.
            gl_Position.z = gl_Position.w;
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
