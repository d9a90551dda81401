namespace TableFlick.Engine.Rendering;

/// <summary>
/// The shaders of the table. They share one light, from the upper left and a little towards the
/// viewer (<see cref="Light"/>): the lit meshes, the glossy caps of the discs and the ball all
/// shade by it, and the shadows fall away from it.
/// </summary>
internal static class Shaders
{
    /// <summary>Towards the light, in the camera's frame (x right, y up, z towards the camera).</summary>
    public static readonly System.Numerics.Vector3 Light = System.Numerics.Vector3.Normalize(new(-0.45f, 0.55f, 0.75f));

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse;
            if (unlit == 1) { finalColor = texel; return; }
            vec3 n = normalize(fragNormal);
            // Screen space after the drawer's flip: +z points at the camera.
            vec3 light = normalize(vec3(-0.45, 0.55, 0.75));
            float diffuse = max(dot(n, light), 0.0);
            vec3 viewDir = vec3(0.0, 0.0, 1.0);
            vec3 halfway = normalize(light + viewDir);
            float shine = pow(max(dot(n, halfway), 0.0), 32.0) * 0.25;
            float rim = 1.0 - max(dot(n, viewDir), 0.0);
            vec3 lit = texel.rgb * (0.55 + 0.5 * diffuse) + vec3(shine) - vec3(rim * 0.12);
            finalColor = vec4(clamp(lit, 0.0, 1.0), texel.a);
        }
        """;

    /// <summary>For the batched quads: position, picture coordinates and a colour per corner.</summary>
    public const string BatchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // A disc seen from straight above is its cap: a flat top wearing the flag, rounding down over a
    // bevel to a darker rim. The bevel's normal tilts outwards, so it brightens towards the light and
    // darkens away from it; a soft spot of shine sits on the lit side of the cap, a thin bright arc
    // on the lit bevel. The outline is smoothed over one screen pixel, so the disc has a clean edge
    // at any drawing size.
    public const string CapFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        const vec3 light = normalize(vec3(-0.45, 0.55, 0.75));
        const vec3 halfway = normalize(light + vec3(0.0, 0.0, 1.0));
        const float capR = 0.78;
        void main()
        {
            vec2 p = vec2(fragTexCoord.x * 2.0 - 1.0, 1.0 - fragTexCoord.y * 2.0);
            float r = length(p);
            float px = max(fwidth(r), 1e-4);
            float alpha = clamp((1.0 - r) / px + 0.5, 0.0, 1.0);
            if (alpha <= 0.0) discard;
            vec2 dir = r > 1e-4 ? p / r : vec2(0.0);
            // The flag is printed on the cap; on the bevel its outer colour runs on down.
            vec2 flagAt = (r < capR ? p : dir * capR) * (0.95 / capR);
            vec4 texel = texture(texture0, vec2(0.5 + 0.5 * flagAt.x, 0.5 - 0.5 * flagAt.y)) * fragColor;
            float t = clamp((r - capR) / (1.0 - capR), 0.0, 1.0);
            float tilt = t * 1.35;
            vec3 n = r < capR ? normalize(vec3(p * 0.12, 1.0)) : vec3(dir * sin(tilt), cos(tilt));
            float diffuse = max(dot(n, light), 0.0);
            vec3 col = texel.rgb * (0.42 + 0.72 * diffuse);
            // Shine: a soft spot on the cap towards the light, a crisp arc on the bevel.
            vec2 spot = p - vec2(-0.36, 0.42);
            float shine = exp(-dot(spot, spot) / 0.05) * 0.22;
            shine += pow(max(dot(n, halfway), 0.0), 40.0) * 0.55 * step(capR, r);
            // A thin crease where cap meets bevel, and the rim darkening into the edge.
            float crease = 1.0 - 0.18 * exp(-pow((r - capR) / 0.018, 2.0));
            float rim = mix(1.0, 0.45, smoothstep(0.9, 1.0, r));
            col = col * crease * rim + vec3(shine);
            finalColor = vec4(clamp(col, 0.0, 1.0), texel.a * alpha);
        }
        """;

    // The ball as a sphere drawn on a flat square: each pixel inside the circle finds the point of
    // the sphere under it, turns it by the ball's roll and reads the unrolled panel picture there.
    // Shading by the shared light, a small sharp highlight, and a darker edge round it.
    public const string BallFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 rollX;
        uniform vec3 rollY;
        uniform vec3 rollZ;
        uniform float lod;
        out vec4 finalColor;
        const vec3 light = normalize(vec3(-0.45, 0.55, 0.75));
        const vec3 halfway = normalize(light + vec3(0.0, 0.0, 1.0));
        const float PI = 3.14159265;
        void main()
        {
            vec2 p = vec2(fragTexCoord.x * 2.0 - 1.0, 1.0 - fragTexCoord.y * 2.0);
            float r2 = dot(p, p);
            float r = sqrt(r2);
            float px = max(fwidth(r), 1e-4);
            float alpha = clamp((1.0 - r) / px + 0.5, 0.0, 1.0);
            if (alpha <= 0.0) discard;
            vec3 n = vec3(p, sqrt(max(0.0, 1.0 - r2)));
            vec3 d = vec3(dot(rollX, n), dot(rollY, n), dot(rollZ, n));
            float lon = atan(d.z, d.x);
            float polar = acos(clamp(d.y, -1.0, 1.0));
            vec2 uv = vec2(fract(lon / (2.0 * PI) + 1.0), polar / PI);
            vec3 base = textureLod(texture0, uv, lod).rgb * fragColor.rgb;
            float diffuse = max(dot(n, light), 0.0);
            vec3 col = base * (0.32 + 0.78 * diffuse);
            col += vec3(pow(max(dot(n, halfway), 0.0), 60.0) * 0.6);
            col *= mix(1.0, 0.6, smoothstep(0.75, 1.0, r));
            finalColor = vec4(clamp(col, 0.0, 1.0), fragColor.a * alpha);
        }
        """;
}
