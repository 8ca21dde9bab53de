namespace Engine.Raylib;

/// <summary>The renderer's GLSL: a flat-shaded sun-and-ambient surface shader and a gradient sky.</summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragWorld;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The same surface for many copies of one mesh and material: the model matrix comes per instance.
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    // Faces are lit flat: the normal comes from the screen-space derivatives of the world position, turned
    // towards the viewer, so every triangle shows one shade (the low-poly look) whatever the mesh's normals.
    public const string LitFragment = """
        #version 330
        in vec3 fragWorld;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uvTransform;
        uniform int lit;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        uniform vec3 viewPos;
        uniform vec3 viewFwd;
        uniform int ortho;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw) * colDiffuse * fragColor;
            if (lit == 1)
            {
                vec3 n = normalize(cross(dFdx(fragWorld), dFdy(fragWorld)));
                vec3 toEye = ortho == 1 ? -viewFwd : viewPos - fragWorld;
                if (dot(n, toEye) < 0.0) n = -n;
                float d = max(dot(n, -sunDir), 0.0);
                vec3 amb = mix(ambGround, ambSky, n.y * 0.5 + 0.5);
                base.rgb *= amb + sunColor * d;
            }
            finalColor = base;
        }
        """;

    // The sky quad is given in normalised device coordinates; the view ray of each pixel picks the gradient.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec2 ndc;
        uniform mat4 invViewProj;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform int ortho;
        out vec4 finalColor;
        void main()
        {
            vec4 a = invViewProj * vec4(ndc, -1.0, 1.0);
            vec4 b = invViewProj * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(b.xyz / b.w - a.xyz / a.w);
            float y = ortho == 1 ? clamp(dir.y + ndc.y * 0.5, -1.0, 1.0) : dir.y;
            vec3 c = y >= 0.0 ? mix(skyHorizon, skyTop, pow(y, 0.55)) : mix(skyHorizon, skyGround, pow(-y, 0.35));
            float s = max(dot(dir, -sunDir), 0.0);
            c += sunColor * (pow(s, 48.0) * 0.45 + pow(s, 6.0) * 0.08);
            finalColor = vec4(c, 1.0);
        }
        """;
}
