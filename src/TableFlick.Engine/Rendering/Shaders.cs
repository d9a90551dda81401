namespace TableFlick.Engine;

/// <summary>The one lit shader: a warm key light from the upper left, a soft fill, and a little shine.</summary>
internal static class Shaders
{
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
}
