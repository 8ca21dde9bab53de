namespace Engine.Raylib;

/// <summary>The renderer's GLSL: a flat-shaded sun-and-ambient surface shader and a gradient sky.</summary>
internal static class Shaders
{
    // Surfaces are lit flat per vertex: every triangle's vertices carry its face normal (the GPU copy of a mesh
    // gives each triangle vertices of its own), turned towards the viewer, so all three get the same shade and
    // the fragment stage only passes the colour on (a software rasteriser pays per pixel, not per vertex).
    // For a flat face the side it shows the eye is the same at every vertex, so the turn is exact.
    private const string LitCommon = """
        uniform vec4 colDiffuse;
        uniform int lit;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        uniform vec3 viewPos;
        uniform vec3 viewFwd;
        uniform int ortho;
        vec4 shade(vec3 world, vec3 normal, vec4 color)
        {
            vec4 base = color * colDiffuse;
            if (lit == 1)
            {
                float len = length(normal);
                vec3 n = len > 1e-12 ? normal / len : vec3(0.0, 1.0, 0.0);
                vec3 toEye = ortho == 1 ? -viewFwd : viewPos - world;
                if (dot(n, toEye) < 0.0) n = -n;
                float d = max(dot(n, -sunDir), 0.0);
                vec3 amb = mix(ambGround, ambSky, n.y * 0.5 + 0.5);
                base.rgb *= amb + sunColor * d;
            }
            return base;
        }
        """;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        """ + LitCommon + """
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = shade(world, mat3(matNormal) * vertexNormal, vertexColor);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The same surface for many copies of one mesh and material: the model matrix comes per instance.
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        """ + LitCommon + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            mat3 normalMatrix = transpose(inverse(mat3(instanceTransform)));
            fragTexCoord = vertexTexCoord;
            fragColor = shade(world.xyz, normalMatrix * vertexNormal, vertexColor);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>Textured surfaces: the texture (with the material's tiling) times the shaded colour.</summary>
    public const string LitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 uvTransform;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw) * fragColor;
        }
        """;

    /// <summary>Untextured surfaces: the shaded colour alone (no texture fetch per pixel).</summary>
    public const string PlainFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    // The sky quad is given in normalised device coordinates at the far plane (drawn after the opaque scene, it
    // fills only what nothing covers). Each corner's view ray is found once; between the corners the ray is
    // affine in screen position, so interpolating it is exact and each pixel only normalises and picks.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 invViewProj;
        out vec3 ray;
        out float ndcY;
        void main()
        {
            vec4 a = invViewProj * vec4(vertexPosition.xy, -1.0, 1.0);
            vec4 b = invViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
            ray = b.xyz / b.w - a.xyz / a.w;
            ndcY = vertexPosition.y;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 ray;
        in float ndcY;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform int ortho;
        out vec4 finalColor;
        void main()
        {
            vec3 dir = normalize(ray);
            float y = ortho == 1 ? clamp(dir.y + ndcY * 0.5, -1.0, 1.0) : dir.y;
            vec3 c = y >= 0.0 ? mix(skyHorizon, skyTop, pow(y, 0.55)) : mix(skyHorizon, skyGround, pow(-y, 0.35));
            float s = max(dot(dir, -sunDir), 0.0);
            float s6 = s * s * s;
            s6 *= s6;
            float s48 = s6 * s6;
            s48 *= s48;
            s48 *= s48;
            c += sunColor * (s48 * 0.45 + s6 * 0.08);
            finalColor = vec4(c, 1.0);
        }
        """;
}
