namespace Nomlings.Desktop.Rendering;

/// <summary>Our GLSL: soft diffuse light, an inverted-hull outline and a separable blur.</summary>
internal static class ShaderSources
{
    // Positions go through our own view-projection so the outline can grow along world normals.
    public const string LIT_VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matViewProj;
        uniform float outlineWidth;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            world.xyz += n * outlineWidth;
            fragNormal = n;
            fragPosition = world.xyz;
            gl_Position = matViewProj * world;
        }
        """;

    // Wrapped diffuse with a sky/ground ambient and a faint rim: soft, toy-like shading.
    public const string LIT_FRAGMENT = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewDir;
        uniform float rimStrength;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float ndl = dot(n, -lightDir);
            float wrap = clamp((ndl + 0.45) / 1.45, 0.0, 1.0);
            wrap = mix(wrap, smoothstep(0.25, 0.75, wrap), 0.35);
            float hemi = n.y * 0.5 + 0.5;
            vec3 ambient = ambientColor * mix(0.82, 1.08, hemi);
            vec3 color = colDiffuse.rgb * (ambient + lightColor * wrap * 0.62);
            float rim = pow(1.0 - clamp(dot(n, -viewDir), 0.0, 1.0), 3.0);
            color += lightColor * rim * rimStrength;
            finalColor = vec4(color, colDiffuse.a);
        }
        """;

    // Figures come batched, already in world space: each vertex carries its colour, its texture
    // point on the face and (in the second texture point) its rim light.
    public const string FIGURE_VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec4 vertexColor;
        uniform mat4 matViewProj;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragRim;
        void main()
        {
            fragNormal = vertexNormal;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragRim = vertexTexCoord2.x;
            gl_Position = matViewProj * vec4(vertexPosition, 1.0);
        }
        """;

    // The lit shading above, over a body whose face is painted in: the texture says how much of
    // each detail covers the point (eyes, cheeks, shines, smile), and the details keep their own
    // colours and rims. The shines are not lit.
    public const string FIGURE_FRAGMENT = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragRim;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewDir;
        uniform vec3 eyeColor;
        uniform vec4 cheekColor;
        uniform float eyeRim;
        out vec4 finalColor;
        void main()
        {
            vec4 face = texture(texture0, fragTexCoord);
            float cheek = face.g * cheekColor.a;
            vec3 albedo = mix(fragColor.rgb, cheekColor.rgb, cheek);
            float rimStrength = mix(fragRim, 0.0, cheek);
            albedo = mix(albedo, eyeColor, face.r);
            rimStrength = mix(rimStrength, eyeRim, face.r);
            albedo = mix(albedo, eyeColor, face.a);
            rimStrength = mix(rimStrength, 0.0, face.a);
            vec3 n = normalize(fragNormal);
            float ndl = dot(n, -lightDir);
            float wrap = clamp((ndl + 0.45) / 1.45, 0.0, 1.0);
            wrap = mix(wrap, smoothstep(0.25, 0.75, wrap), 0.35);
            float hemi = n.y * 0.5 + 0.5;
            vec3 ambient = ambientColor * mix(0.82, 1.08, hemi);
            vec3 color = albedo * (ambient + lightColor * wrap * 0.62);
            float rim = pow(1.0 - clamp(dot(n, -viewDir), 0.0, 1.0), 3.0);
            color += lightColor * rim * rimStrength;
            color = mix(color, vec3(1.0), face.b);
            finalColor = vec4(color, fragColor.a * colDiffuse.a);
        }
        """;

    // Outline hulls, batched in world space and grown already: just their colour.
    public const string HULL_VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 matViewProj;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = matViewProj * vec4(vertexPosition, 1.0);
        }
        """;

    public const string HULL_FRAGMENT = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor * colDiffuse;
        }
        """;

    public const string FLAT_FRAGMENT = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = colDiffuse;
        }
        """;

    // Raylib's own attribute names, for shaders drawn through its 2D batch.
    public const string SCREEN_VERTEX = """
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

    // One direction of a 9-tap Gaussian; run across, then down.
    public const string BLUR_FRAGMENT = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texelStep;
        out vec4 finalColor;
        void main()
        {
            float w[5] = float[](0.2270270, 0.1945946, 0.1216216, 0.0540541, 0.0162162);
            vec4 sum = texture(texture0, fragTexCoord) * w[0];
            for (int i = 1; i < 5; i++)
            {
                sum += texture(texture0, fragTexCoord + texelStep * float(i)) * w[i];
                sum += texture(texture0, fragTexCoord - texelStep * float(i)) * w[i];
            }
            finalColor = vec4(sum.rgb, 1.0) * fragColor;
        }
        """;
}
