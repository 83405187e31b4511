namespace Korvantis.Engine.Hosts.Raylib;

/// <summary>GLSL 3.30 sources of the programs materials are drawn with.</summary>
internal static class GlslSources
{
    // What every surface vertex stage starts with: the version and the mesh's attributes, then
    // either one object's matrices or the per-copy matrix of an instanced draw.
    private const string MeshInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        """;

    private const string PerObject = """
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texST;
        """;

    private const string PerInstance = """
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 texST;
        """;

    // A material's own values are read by the vertex stage and handed on to the pixels: on the
    // software rasteriser a value only the vertex stage reads can change from draw to draw almost
    // for free, while a change to the pixel stage's values makes it prepare that stage again (about
    // 15 µs of the game thread each time, once for every material drawn).
    private const string MaterialValues = """
        uniform vec4 colDiffuse;
        uniform int textured;
        uniform float glossiness;
        uniform vec4 effectParams; // dissolve: amount, edge width, noise scale; ghost: brightness
        uniform vec4 effectColor;  // dissolve: edge colour; ghost: rim colour
        flat out int matTextured;
        flat out float matGlossiness;
        flat out vec4 matEffect;
        flat out vec4 matEffectColor;
        void passMaterial() {
            matTextured = textured;
            matGlossiness = glossiness;
            matEffect = effectParams;
            matEffectColor = effectColor;
        }
        """;

    // Shared by every surface program: world position for lighting and fog, object position for
    // noise that sticks to the surface, and the "_MainTex" scale/offset applied to the UVs.
    public const string SurfaceVertex = MeshInputs + PerObject + """
        out vec3 fragPos;
        out vec3 objPos;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        """ + MaterialValues + """
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            objPos = vertexPosition;
            fragTexCoord = vertexTexCoord * texST.xy + texST.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor * colDiffuse;
            passMaterial();
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The same outputs, with the model matrix per instance (one draw call for many copies).
    public const string InstancedSurfaceVertex = MeshInputs + PerInstance + """
        out vec3 fragPos;
        out vec3 objPos;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        """ + MaterialValues + """
        void main() {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            objPos = vertexPosition;
            fragTexCoord = vertexTexCoord * texST.xy + texST.zw;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            fragColor = vertexColor * colDiffuse;
            passMaterial();
            gl_Position = mvp * world;
        }
        """;

    // Particles: a camera-facing quad per instance; column 0 of the instance matrix holds the
    // particle's position and size, column 1 its colour.
    public const string ParticleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 camRight;
        uniform vec3 camUp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main() {
            vec4 ps = instanceTransform[0];
            vec3 world = ps.xyz + (camRight * vertexPosition.x + camUp * vertexPosition.y) * ps.w;
            fragTexCoord = vertexTexCoord;
            fragColor = instanceTransform[1];
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    // A soft disc: full at the centre, fading to nothing at the rim.
    public const string ParticleFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() {
            vec2 d = fragTexCoord * 2.0 - 1.0;
            float r = dot(d, d);
            if (r >= 1.0) discard;
            float fade = 1.0 - r;
            finalColor = vec4(fragColor.rgb, fragColor.a * fade * fade);
        }
        """;

    // Fog by the distance to the eye; the offset to the eye is taken per pixel, since it interpolates
    // exactly across a triangle where the distance itself does not (a long road piece would fog wrongly).
    private const string Fog = """
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        vec3 fogged(vec3 c, vec3 toEye) {
            if (fogMode == 0) return c;
            float z = length(toEye);
            float f;
            if (fogMode == 1) f = clamp((fogParams.y - z) / max(fogParams.y - fogParams.x, 0.0001), 0.0, 1.0);
            else if (fogMode == 2) f = exp(-fogParams.z * z);
            else { float e = fogParams.z * z; f = exp(-e * e); }
            return mix(fogColor, c, f);
        }
        """;

    // The lowest preset lights each vertex instead of each pixel: the sun's diffuse light and the
    // ambient (exact on flat faces, where the normal does not change), no highlight; the vertex
    // colour is folded into the light, so a pixel costs one multiply, the fog and, for a material
    // with a picture, one texture read.
    private const string VertexLight = """
        uniform vec3 viewPos;
        uniform vec3 ambientColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec4 colDiffuse;
        uniform int textured;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 toEye;
        flat out int matTextured;
        void light(vec3 world, vec3 n, vec4 colour) {
            colour *= colDiffuse;
            matTextured = textured;
            toEye = viewPos - world;
            // meshes come with either winding: light the side we look at
            if (dot(n, toEye) < 0.0) n = -n;
            float diff = max(dot(n, normalize(-lightDir)), 0.0);
            vec3 ambient = ambientColor * (0.82 + 0.18 * n.y);
            fragColor = vec4(colour.rgb * (ambient + lightColor * diff), colour.a);
        }
        """;

    public const string VertexLitSurfaceVertex = MeshInputs + PerObject + VertexLight + """
        void main() {
            light(vec3(matModel * vec4(vertexPosition, 1.0)), normalize(vec3(matNormal * vec4(vertexNormal, 0.0))), vertexColor);
            fragTexCoord = vertexTexCoord * texST.xy + texST.zw;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string InstancedVertexLitSurfaceVertex = MeshInputs + PerInstance + VertexLight + """
        void main() {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            light(world.xyz, normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal), vertexColor);
            fragTexCoord = vertexTexCoord * texST.xy + texST.zw;
            gl_Position = mvp * world;
        }
        """;

    public const string VertexLitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 toEye;
        flat in int matTextured;
        uniform sampler2D texture0;
        out vec4 finalColor;
        """ + Fog + """
        void main() {
            vec4 c = fragColor;
            if (matTextured != 0) c *= texture(texture0, fragTexCoord);
            finalColor = vec4(fogged(c.rgb, toEye), c.a);
        }
        """;

    private const string Common = """
        #version 330
        in vec3 fragPos;
        in vec3 objPos;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor; // the vertex colour times the material's
        flat in int matTextured;
        flat in float matGlossiness;
        uniform sampler2D texture0;
        uniform vec3 viewPos;
        uniform vec3 ambientColor;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        #ifdef SUN_SHADOWS
        uniform sampler2D texture1; // the sun's shadow map (depth)
        uniform mat4 lightVP;
        uniform vec2 shadowParams; // one texel of the map, depth bias
        #endif
        out vec4 finalColor;
        """ + Fog + """

        // 1 in sunlight, 0 in the shadow of something between the surface and the sun. The four
        // texels round the point are each tested and blended by where the point lies between them,
        // so shadow edges are smooth rather than stepped; the shadow fades out towards the rim of
        // the mapped area.
        float sunLight(vec3 n) {
        #ifndef SUN_SHADOWS
            return 1.0;
        #else
            vec4 lp = lightVP * vec4(fragPos + n * 0.06, 1.0);
            vec3 c = lp.xyz / lp.w;
            vec2 edge = abs(c.xy);
            float rim = max(edge.x, edge.y);
            float z = c.z * 0.5 + 0.5 - shadowParams.y;
            if (rim >= 1.0 || z >= 1.0) return 1.0;
            float t = shadowParams.x;
            vec2 st = (c.xy * 0.5 + 0.5) / t - 0.5;
            vec2 f = fract(st);
            vec2 base = (floor(st) + 0.5) * t;
            float a = step(z, texture(texture1, base).r);
            float b = step(z, texture(texture1, base + vec2(t, 0.0)).r);
            float d = step(z, texture(texture1, base + vec2(0.0, t)).r);
            float e = step(z, texture(texture1, base + vec2(t, t)).r);
            float lit = mix(mix(a, b, f.x), mix(d, e, f.x), f.y);
            return mix(lit, 1.0, smoothstep(0.85, 1.0, rim));
        #endif
        }

        vec3 facingNormal() {
            vec3 n = normalize(fragNormal);
            // meshes come with either winding: light the side we look at
            return dot(n, viewPos - fragPos) < 0.0 ? -n : n;
        }

        vec3 shade(vec3 albedo, vec3 n) {
            vec3 l = normalize(-lightDir);
            float diff = max(dot(n, l), 0.0);
            float sun = diff > 0.0 ? sunLight(n) : 1.0;
            diff *= sun;
            vec3 v = normalize(viewPos - fragPos);
            vec3 h = normalize(l + v);
            float highlight = matGlossiness > 0.0 ? pow(max(dot(n, h), 0.0), 8.0 + matGlossiness * 120.0) * matGlossiness : 0.0;
            // a touch more ambient from above than from below gives shapes their volume
            vec3 ambient = ambientColor * (0.82 + 0.18 * n.y);
            return albedo * (ambient + lightColor * diff) + lightColor * highlight * 0.6 * sun;
        }

        // A material with no picture skips the texture read (sampling the 1×1 white texture gave the
        // same colour): the condition is the same for the whole draw, so the software rasteriser
        // branches over the sampling instead of paying for it on every pixel.
        vec4 albedo() {
            if (matTextured == 0) return fragColor;
            return texture(texture0, fragTexCoord) * fragColor;
        }

        vec3 applyFog(vec3 c) { return fogged(c, viewPos - fragPos); }

        float hash(vec3 p) {
            p = fract(p * 0.3183099 + 0.1);
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        float valueNoise(vec3 x) {
            vec3 i = floor(x);
            vec3 f = fract(x);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(mix(hash(i + vec3(0,0,0)), hash(i + vec3(1,0,0)), f.x),
                           mix(hash(i + vec3(0,1,0)), hash(i + vec3(1,1,0)), f.x), f.y),
                       mix(mix(hash(i + vec3(0,0,1)), hash(i + vec3(1,0,1)), f.x),
                           mix(hash(i + vec3(0,1,1)), hash(i + vec3(1,1,1)), f.x), f.y), f.z);
        }

        float fbm(vec3 p) {
            float s = 0.0, a = 0.5;
            for (int k = 0; k < 4; k++) { s += a * valueNoise(p); p *= 2.03; a *= 0.5; }
            return s / 0.9375;
        }

        """;

    public const string LitFragment = Common + """
        void main() {
            vec4 tex = albedo();
            vec3 c = shade(tex.rgb, facingNormal());
            finalColor = vec4(applyFog(c), tex.a);
        }
        """;

    public const string UnlitFragment = Common + """
        void main() {
            vec4 tex = albedo();
            finalColor = vec4(applyFog(tex.rgb), tex.a);
        }
        """;

    // "_DisintegrateAmount" 0 = whole, 1 = gone; the band just above the cut glows.
    public const string DissolveFragment = Common + """
        flat in vec4 matEffect; // amount, edge width, noise scale
        flat in vec4 matEffectColor;
        void main() {
            float amount = matEffect.x, edgeWidth = matEffect.y, noiseScale = matEffect.z;
            vec4 edgeColor = matEffectColor;
            float n = clamp(fbm(objPos * noiseScale), 0.0, 0.999);
            float t = amount * (1.0 + edgeWidth);
            if (n < t - edgeWidth) discard;
            vec4 tex = albedo();
            vec3 c = shade(tex.rgb, facingNormal());
            if (amount > 0.0 && n < t) {
                float k = 1.0 - (t - n) / max(edgeWidth, 0.0001);
                c = mix(edgeColor.rgb * 2.5, c, k * k);
            }
            finalColor = vec4(applyFog(c), 1.0);
        }
        """;

    // Hit flash: "_Brightness" adds light on top of the lit surface, with a rim that keeps the
    // silhouette readable while it burns out.
    public const string GhostFragment = Common + """
        flat in vec4 matEffect; // brightness
        flat in vec4 matEffectColor;
        void main() {
            float brightness = matEffect.x;
            vec4 rimColor = matEffectColor;
            vec4 tex = albedo();
            vec3 n = facingNormal();
            vec3 c = shade(tex.rgb, n);
            float rim = pow(1.0 - max(dot(n, normalize(viewPos - fragPos)), 0.0), 3.0);
            c += rimColor.rgb * rim * (0.35 + brightness);
            c = c * (1.0 + brightness) + vec3(brightness * 0.25);
            finalColor = vec4(applyFog(c), tex.a);
        }
        """;

    // Sky: a sphere around the camera; "_Rotation" turns it about the vertical axis in degrees.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 dir;
        void main() {
            dir = vertexPosition;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = p.xyww;
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 dir;
        uniform sampler2D texture0;
        uniform int hasTexture;
        uniform vec2 rotationCosSin;
        uniform vec4 topColor;
        uniform vec4 horizonColor;
        uniform vec4 groundColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform float cloudiness;
        out vec4 finalColor;

        void main() {
            vec3 d = normalize(dir);
            float cs = rotationCosSin.x, sn = rotationCosSin.y;
            vec3 rd = vec3(cs * d.x - sn * d.z, d.y, sn * d.x + cs * d.z);
            vec3 c;
            if (hasTexture == 1) {
                float u = atan(rd.x, rd.z) / 6.2831853 + 0.5;
                float v = acos(clamp(rd.y, -1.0, 1.0)) / 3.1415926;
                c = texture(texture0, vec2(u, v)).rgb;
            } else {
                float h = rd.y;
                c = h > 0.0 ? mix(horizonColor.rgb, topColor.rgb, pow(h, 0.55)) : mix(horizonColor.rgb, groundColor.rgb, pow(-h, 0.4));
                if (h > 0.0 && cloudiness > 0.0) {
                    // clouds: a tiling noise texture (texture0) projected onto a high flat layer
                    vec2 uv = rd.xz / (h + 0.12) * 0.22;
                    float cl = smoothstep(0.45, 0.85, texture(texture0, uv).r) * smoothstep(0.0, 0.25, h) * cloudiness;
                    c = mix(c, vec3(1.0), cl * 0.85);
                }
                // the glow is below a 20,000th of full brightness further than 60° from the sun
                float sun = dot(d, normalize(-sunDir));
                if (sun > 0.5) c += vec3(1.0, 0.9, 0.7) * (pow(sun, 600.0) * 2.0 + pow(sun, 12.0) * 0.18);
            }
            finalColor = vec4(c * colDiffuse.rgb, 1.0);
        }
        """;

    // The lowest preset's sky: the same gradient and glow round the sun, worked out at the vertices
    // of a finer dome, so a sky pixel only passes on its colour (no clouds, no sun disc).
    public const string GradientSkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec4 topColor;
        uniform vec4 horizonColor;
        uniform vec4 groundColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        out vec4 fragColor;
        void main() {
            vec3 d = normalize(vertexPosition);
            float h = d.y;
            vec3 c = h > 0.0 ? mix(horizonColor.rgb, topColor.rgb, pow(h, 0.55)) : mix(horizonColor.rgb, groundColor.rgb, pow(-h, 0.4));
            float sun = max(dot(d, normalize(-sunDir)), 0.0);
            c += vec3(1.0, 0.9, 0.7) * pow(sun, 12.0) * 0.18;
            fragColor = vec4(c * colDiffuse.rgb, 1.0);
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = p.xyww;
        }
        """;

    public const string GradientSkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>A surface program's fragment source built to read the sun's shadow map.</summary>
    public static string WithSunShadows(string fragment)
    {
        const string version = "#version 330";
        if (!fragment.StartsWith(version, StringComparison.Ordinal)) throw new ArgumentException("not a GLSL 3.30 source", nameof(fragment));
        return version + "\n#define SUN_SHADOWS" + fragment[version.Length..];
    }

    // The sun's shadow map: only depth is written.
    public const string DepthFragment = """
        #version 330
        void main() { }
        """;

    // Soft round shadow on the ground; the quad's UVs run 0..1 across it.
    public const string BlobShadowFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor; // the material's colour (the vertex stage reads it)
        out vec4 finalColor;
        void main() {
            vec2 p = fragTexCoord * 2.0 - 1.0;
            float r = length(p);
            float a = (1.0 - smoothstep(0.35, 1.0, r)) * fragColor.a;
            finalColor = vec4(fragColor.rgb, a);
        }
        """;
}
