namespace Brickwork.Desktop.Backend;

/// <summary>
/// Our GLSL 330 programs. Every mesh is drawn instanced (one instance for a lone object), so one
/// program serves single objects and batches alike: raylib 5.5 feeds the per-instance matrix to the
/// attribute it finds at the model-matrix location. The matrix's last row, always (0, 0, 0, 1) for a
/// placement, carries the instance's colour in its first three places, so renderers tinted apart
/// share one call. Meshes with blend shapes bend here too: up to <see cref="MaxShapes"/> shapes' deltas
/// ride in their own vertex buffers, weighted per instance (<c>shapeWeights</c>, at most
/// <see cref="MaxInstances"/> instances a call), so strips of one mesh spread differently still share
/// one call and their bending uploads nothing.
/// </summary>
internal static class Shaders
{
    /// <summary>Instances in one instanced call (the length of the per-instance weight array).</summary>
    public const int MaxInstances = 64;

    /// <summary>Blend shapes the programs add up; a mesh with more is blended on the CPU.</summary>
    public const int MaxShapes = 3;

    /// <summary>The vertex attribute of shape s's position deltas; its normal deltas follow at the next.</summary>
    public static int ShapeLocation(int s) => 4 + 2 * s;

    // Shared by both programs: the shape attributes, the weights (the array is MaxInstances long), and
    // the placement without its colour.
    private const string Placement = """
        // Fixed slots in both programs: the per-instance divisor stays on a mesh's vertex array, so
        // the slot must never be one that another program reads per vertex. A mesh without shapes
        // leaves the shape slots off, which reads as zero deltas.
        layout(location = 10) in mat4 instanceTransform;
        layout(location = 4) in vec3 shape0Position;
        layout(location = 5) in vec3 shape0Normal;
        layout(location = 6) in vec3 shape1Position;
        layout(location = 7) in vec3 shape1Normal;
        layout(location = 8) in vec3 shape2Position;
        layout(location = 9) in vec3 shape2Normal;
        uniform vec3 shapeWeights[64];  // per instance, 0..1

        mat4 placement()
        {
            mat4 m = instanceTransform;
            m[0].w = 0.0; m[1].w = 0.0; m[2].w = 0.0;
            return m;
        }

        vec3 instanceTint() { return vec3(instanceTransform[0].w, instanceTransform[1].w, instanceTransform[2].w); }

        vec3 bentPosition(vec3 w) { return vertexPosition + shape0Position * w.x + shape1Position * w.y + shape2Position * w.z; }

        """;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        """ + Placement + """
        uniform mat4 mvp;          // view * projection (the model part comes per instance)
        uniform mat4 lightVP;      // world -> light clip space
        uniform float shadowNormalOffset; // world units: a shadow-map texel

        out vec3 fragPosition;
        out vec4 fragColor;
        flat out vec3 fragTint;
        out vec3 fragNormal;
        out vec4 fragLightPos;

        void main()
        {
            vec3 w = shapeWeights[gl_InstanceID];
            mat4 model = placement();
            vec4 world = model * vec4(bentPosition(w), 1.0);
            vec3 normal = vertexNormal + shape0Normal * w.x + shape1Normal * w.y + shape2Normal * w.z;
            fragPosition = world.xyz;
            fragColor = vertexColor;
            fragTint = instanceTint();
            // Normals under non-uniform scale (bricks are stretched boxes) need the inverse transpose;
            // its direction is the cofactor matrix's (three cross products), the sign the determinant's,
            // which software GL runs per vertex far cheaper than an inverse.
            mat3 m = mat3(model);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = normalize(cof * normal) * sign(dot(m[0], cof[0]));
            // Looked up a texel out along the normal: a lit surface never meets its own depth in the
            // map, however it slopes to the light (no stripes inside the bucket, no specks on its rim).
            fragLightPos = lightVP * vec4(world.xyz + fragNormal * shadowNormalOffset, 1.0);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The lit program's fragment stage. Shadows are filtered percentage-closer over a 4x4 texel
    /// footprint: four bilinear compares, a texel off the point each way diagonally, which soften a
    /// shadow's edge over about two texels; away from an edge two of them settle it. With <paramref name="hardwareCompare"/> the shadow map is
    /// a depth texture with comparison on and linear filtering, so each bilinear compare is one lookup;
    /// otherwise each is four lookups and compares, weighted by hand.
    /// </summary>
    public static string LitFragment(bool hardwareCompare) => (hardwareCompare ? "#version 330\n#define HARDWARE_COMPARE\n" : "#version 330\n") + LitFragmentBody;

    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec4 fragColor;
        flat in vec3 fragTint;
        in vec3 fragNormal;
        in vec4 fragLightPos;

        // No texture lookup: materials are colours (the window has no texture files to draw). The
        // colour comes per instance; colDiffuse carries the alpha of a ghost.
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
        #ifdef HARDWARE_COMPARE
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform float shadowTexel;   // 1 / shadow map size
        uniform float shadowBias;    // depth (0..1) allowed on top of the normal offset: half a texel

        out vec4 finalColor;

        #ifdef HARDWARE_COMPARE
        float closer(vec2 uv, float z) { return 1.0 - texture(shadowMap, vec3(uv, z)); }
        #else
        // The sampler's bilinear compare by hand: four texels, weighted by where the point falls.
        float closer(vec2 uv, float z)
        {
            vec2 texel = uv / shadowTexel - 0.5;
            vec2 f = fract(texel);
            vec2 base = (floor(texel) + 0.5) * shadowTexel;
            float s00 = (z > texture(shadowMap, base).r) ? 1.0 : 0.0;
            float s10 = (z > texture(shadowMap, base + vec2(shadowTexel, 0.0)).r) ? 1.0 : 0.0;
            float s01 = (z > texture(shadowMap, base + vec2(0.0, shadowTexel)).r) ? 1.0 : 0.0;
            float s11 = (z > texture(shadowMap, base + vec2(shadowTexel)).r) ? 1.0 : 0.0;
            return mix(mix(s00, s10, f.x), mix(s01, s11, f.x), f.y);
        }
        #endif

        float shadowAt(vec3 n)
        {
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 0.0;
            // A little more where the surface turns away from the light, whose texels it crosses at a slant.
            float z = p.z - shadowBias * (1.0 + 3.0 * (1.0 - clamp(dot(n, -lightDir), 0.0, 1.0)));
            float o = shadowTexel;
            // Two opposite corners first: where both are wholly lit or wholly shadowed (most of the
            // picture) the other two would agree, and software GL skips them for the whole block.
            float a = closer(p.xy + vec2(-o, -o), z), b = closer(p.xy + vec2(o, o), z);
            if (a == b && (a == 0.0 || a == 1.0)) return a;
            return 0.25 * (a + b + closer(p.xy + vec2(o, -o), z) + closer(p.xy + vec2(-o, o), z));
        }

        void main()
        {
            vec4 base = colDiffuse * fragColor * vec4(fragTint, 1.0);
            if (unlit > 0.5) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = -lightDir;
            float diffuse = max(dot(n, l), 0.0);
            float shadow = receiveShadows > 0.5 ? shadowAt(n) * shadowStrength : 0.0;
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5) * 0.6;
            vec3 highlight = vec3(0.0);
            if (smoothness > 0.0 && diffuse > 0.0)
            {
                vec3 v = normalize(viewPos - fragPosition);
                vec3 h = normalize(l + v);
                float power = mix(8.0, 96.0, smoothness);
                highlight = lightColor * pow(max(dot(n, h), 0.0), power) * smoothness * 0.35;
            }
            vec3 lit = base.rgb * (ambient + lightColor * diffuse * 0.75 * (1.0 - shadow)) + highlight * (1.0 - shadow);
            finalColor = vec4(lit, base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;

        """ + Placement + """
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * placement() * vec4(bentPosition(shapeWeights[gl_InstanceID]), 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
    /// <summary>
    /// The edge filter over a scene drawn once a pixel, pixel for pixel (the picture and the pass's
    /// output are the same size; a smaller scene is filtered at its own size and scaled up after):
    /// where the picture's brightness steps (an edge), it is sampled again along the edge and the steps
    /// blended, so that a brick's outline does not stair. The neighbours are read as whole texels
    /// (software GL filters every lookup it is asked to, at a cost per pixel); only the samples along
    /// the edge fall between texels. <c>texel</c> is one pixel of the picture; <c>edges</c> 0 only copies.
    /// </summary>
    public const string EdgeFilterFragment = """
        #version 330
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float edges;
        out vec4 finalColor;

        const vec3 LUMA = vec3(0.299, 0.587, 0.114);

        void main()
        {
            ivec2 at = ivec2(gl_FragCoord.xy);
            vec3 m = texelFetch(texture0, at, 0).rgb;
            if (edges < 0.5) { finalColor = vec4(m, 1.0); return; }
            ivec2 last = textureSize(texture0, 0) - 1;
            float nw = dot(texelFetch(texture0, clamp(at + ivec2(-1, -1), ivec2(0), last), 0).rgb, LUMA);
            float ne = dot(texelFetch(texture0, clamp(at + ivec2(1, -1), ivec2(0), last), 0).rgb, LUMA);
            float sw = dot(texelFetch(texture0, clamp(at + ivec2(-1, 1), ivec2(0), last), 0).rgb, LUMA);
            float se = dot(texelFetch(texture0, clamp(at + ivec2(1, 1), ivec2(0), last), 0).rgb, LUMA);
            float lm = dot(m, LUMA);
            float lo = min(lm, min(min(nw, ne), min(sw, se)));
            float hi = max(lm, max(max(nw, ne), max(sw, se)));
            // Flat: no edge to smooth.
            if (hi - lo < max(0.04, hi * 0.125)) { finalColor = vec4(m, 1.0); return; }
            vec2 uv = gl_FragCoord.xy * texel;
            vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
            float reduce = max((nw + ne + sw + se) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir * (1.0 / 6.0)).rgb + texture(texture0, uv + dir * (1.0 / 6.0)).rgb);
            vec3 b = a * 0.5 + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = dot(b, LUMA);
            finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
        }
        """;
}
