namespace Brickwork.Desktop;

/// <summary>
/// Our GLSL 330 programs. Every mesh is drawn instanced (one instance for a lone object), so one
/// program serves single objects and batches alike: raylib 5.5 feeds the per-instance matrix to the
/// attribute it finds at the model-matrix location.
/// </summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        // A fixed slot in both programs: the per-instance divisor stays on a mesh's vertex array, so
        // the slot must never be one that another program reads per vertex.
        layout(location = 10) in mat4 instanceTransform;

        uniform mat4 mvp;          // view * projection (the model part comes per instance)
        uniform mat4 lightVP;      // world -> light clip space

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragLightPos;

        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // Inverse transpose keeps normals right under non-uniform scale (bricks are stretched boxes).
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragLightPos = lightVP * world;
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragLightPos;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;

        uniform vec3 lightDir;       // the direction light travels (unit)
        uniform vec3 lightColor;     // colour * intensity
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform float smoothness;    // 0: no highlight
        uniform float shadowStrength;
        uniform float unlit;         // 1: colour as it is
        uniform float receiveShadows;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;   // 1 / shadow map size

        out vec4 finalColor;

        float shadowAt(vec3 n)
        {
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 0.0;
            // Slope-scaled bias: grazing surfaces need more to avoid acne.
            float bias = max(0.0025 * (1.0 - dot(n, -lightDir)), 0.0006);
            float lit = 0.0;
            // 4x4 percentage-closer taps 1.5 texels apart: soft edges at 16 lookups.
            for (int x = 0; x < 4; x++)
            for (int y = 0; y < 4; y++)
            {
                vec2 o = (vec2(x, y) - 1.5) * 1.5 * shadowTexel;
                float d = texture(shadowMap, p.xy + o).r;
                lit += (p.z - bias > d) ? 1.0 : 0.0;
            }
            return lit / 16.0;
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (unlit > 0.5) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = -lightDir;
            float diffuse = max(dot(n, l), 0.0);
            float shadow = receiveShadows > 0.5 ? shadowAt(n) * shadowStrength : 0.0;
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) * 0.6;
            vec3 spec = vec3(0.0);
            if (smoothness > 0.0 && diffuse > 0.0)
            {
                vec3 v = normalize(viewPos - fragPosition);
                vec3 h = normalize(l + v);
                float power = mix(8.0, 96.0, smoothness);
                spec = lightColor * pow(max(dot(n, h), 0.0), power) * smoothness * 0.35;
            }
            vec3 lit = base.rgb * (ambient + lightColor * diffuse * 0.75 * (1.0 - shadow)) + spec * (1.0 - shadow);
            finalColor = vec4(lit, base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        // A fixed slot in both programs: the per-instance divisor stays on a mesh's vertex array, so
        // the slot must never be one that another program reads per vertex.
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
