namespace DigHaul.Platform.Raylib;

/// <summary>The game's own shaders.</summary>
internal static class Shaders
{
    /// <summary>
    /// Lit surfaces, lit per vertex (the meshes are low-poly with a normal per face, so this
    /// looks the same as per pixel and costs far less on a software renderer): the sun's colour
    /// times the facing, plus ambient; fog by distance from the camera. Texture coordinates run
    /// from the bottom-left of a picture; <c>uvTransform</c> carries the material's scale and
    /// offset and turns them into the window's top-down rows. Fog goes by depth in front of the
    /// camera (the clip w of a perspective view), which saves a matrix product per vertex.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform vec2 surface;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fog;

        out vec2 fragUv;
        out vec4 fragTint;
        out vec3 fragLight;
        out float fragFog;

        void main()
        {
            vec3 normal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float facing = dot(normal, -sunDirection);
            facing = surface.y > 0.5 ? abs(facing) : max(facing, 0.0);
            fragLight = mix(ambient + sunColor * facing, vec3(1.0), surface.x);
            fragUv = vec2(vertexTexCoord.x * uvTransform.x + uvTransform.z, vertexTexCoord.y * uvTransform.y + uvTransform.w);
            fragTint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
            fragFog = fog.z * clamp((gl_Position.w - fog.x) / max(fog.y - fog.x, 0.001), 0.0, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragTint;
        in vec3 fragLight;
        in float fragFog;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;

        out vec4 finalColor;

        void main()
        {
            vec4 colour = texture(texture0, fragUv) * colDiffuse * fragTint;
            finalColor = vec4(mix(colour.rgb * fragLight, fogColor, fragFog), colour.a);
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
