namespace SunnyParcels.Engine.Raylib;

/// <summary>What a variant of the lit shader does beyond lighting a vertex colour with fog.</summary>
[Flags]
internal enum LitFeatures
{
    None = 0,
    /// <summary>No lighting: the colour as it is (the "Unlit" shader, the see-through tint).</summary>
    Unlit = 1,
    /// <summary>A paint cut-off: fragments whose vertex red reaches it are discarded, the rest take the material's colour.</summary>
    Paint = 2,
    /// <summary>The cookie light's picture projected from above (caustics).</summary>
    Cookie = 4,
    All = Unlit | Paint | Cookie,
}

/// <summary>
/// The lit shader: one directional light, ambient, vertex colours, optional emission ("_EmissionColor"), fog, a paint
/// cut-off ("_PaintCutoff") and a light cookie projected from above (caustics); and the water shader.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// Instanced: every copy brings its world matrix as an attribute, so one call draws a whole batch. The matrix's
    /// bottom row, (0, 0, 0, 1) in an affine world matrix, carries the copy's own tint instead, multiplied into the
    /// vertex colour: copies of one mesh in different colours draw in one call (white when the material's colour,
    /// the same for the whole call, does the tinting).
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            vec4 world = vec4((instanceTransform * vec4(vertexPosition, 1.0)).xyz, 1.0);
            fragWorld = world.xyz;
            // The normal matrix, the inverse transpose of the instance's 3 x 3 part, up to a factor: its cofactor matrix
            // (three cross products instead of a 4 x 4 inverse per vertex), with the determinant's sign so that a
            // mirrored instance keeps its normals outward. Exact for every invertible matrix once normalised.
            mat3 m = mat3(instanceTransform);
            vec3 bc = cross(m[1], m[2]);
            mat3 cofactor = mat3(bc, cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = normalize(cofactor * vertexNormal) * sign(dot(m[0], bc));
            fragColor = vertexColor * vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], instanceTransform[3][3]);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The lit fragment shader's source for one set of features. The software rasteriser runs both sides of every
    /// branch for every pixel (it masks the lanes that take the other side), so a feature switched off by a uniform
    /// would still cost its work on every pixel: each set of <see cref="LitFeatures"/> is a program of its own, with
    /// only the work it needs. The sums are the same in every variant, so the pixels are too.
    /// </summary>
    public static string LitFragment(LitFeatures features) =>
        "#version 330\n"
        + ((features & LitFeatures.Unlit) != 0 ? "#define UNLIT\n" : "")
        + ((features & LitFeatures.Paint) != 0 ? "#define PAINT\n" : "")
        + ((features & LitFeatures.Cookie) != 0 ? "#define COOKIE\n" : "")
        + LitFragmentBody;

    private const string LitFragmentBody = """
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform float paintCutoff;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        uniform sampler2D texture0;
        uniform vec4 cookieColor;
        uniform vec2 cookieRange;
        out vec4 finalColor;
        void main()
        {
            vec3 base = colDiffuse.rgb * fragColor.rgb;
            float alpha = colDiffuse.a * fragColor.a;
        #ifdef PAINT
            // A painted-away surface: what the brush reached is gone, the rest keeps the material's colour.
            if (fragColor.r >= paintCutoff) discard;
            base = colDiffuse.rgb;
            alpha = colDiffuse.a;
        #endif
            vec3 color = base;
        #ifndef UNLIT
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDir), 0.0);
            // A soft wrap keeps shaded sides readable, as in a bright cartoon look.
            float wrapped = diffuse * 0.8 + 0.2 * max(dot(n, -lightDir) * 0.5 + 0.5, 0.0);
            color = base * (ambient + lightColor * wrapped) + emission;
        #ifdef COOKIE
            // The cookie light's picture falls straight down on what lies below it, tiled over the ground.
            if (fragWorld.y < cookieRange.y)
            {
                float facing = max(n.y, 0.0) * 0.7 + 0.3;
                float c = texture(texture0, fract(fragWorld.xz / cookieRange.x)).r;
                color += base * cookieColor.rgb * (c * cookieColor.a * facing);
            }
        #endif
        #endif
            if (fogOn == 1)
            {
                float d = length(fragWorld - viewPos);
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, alpha);
        }
        """;

    /// <summary>
    /// The water: the instance's own mesh gives the distance to the shore in world units (a box's edges, or a round
    /// pond's rim when "round" is 1), which blends the clear shallow colour into the deep one ("_FoamEnd" units out)
    /// and lays a moving band of foam along the shore ("_FoamLine" units wide); slow glints drift over the surface.
    /// </summary>
    public const string WaterVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragWorld;
        out vec2 fragLocal;
        out vec2 fragScale;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragLocal = vertexPosition.xz;
            fragScale = vec2(length(instanceTransform[0].xyz), length(instanceTransform[2].xyz));
            gl_Position = mvp * world;
        }
        """;

    public const string WaterFragment = """
        #version 330
        in vec3 fragWorld;
        in vec2 fragLocal;
        in vec2 fragScale;
        uniform vec4 colDiffuse;
        uniform vec4 clearColor;
        uniform vec4 foamColor;
        uniform float foamLine;
        uniform float foamEnd;
        uniform float round;
        uniform float time;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            float shore;
            if (round > 0.5)
            {
                // A round pond on a square surface: nothing past its rim.
                if (length(fragLocal) > 0.5) discard;
                shore = (0.5 - length(fragLocal)) * min(fragScale.x, fragScale.y);
            }
            else shore = min((0.5 - abs(fragLocal.x)) * fragScale.x, (0.5 - abs(fragLocal.y)) * fragScale.y);
            shore = max(shore, 0.0);
            vec2 p = fragWorld.xz;
            // The shore line breathes a little, so the foam never reads as a ruled edge.
            float wobble = 0.05 * sin(p.x * 2.3 + time * 1.4) * sin(p.y * 1.9 - time * 1.1) + 0.03 * sin((p.x - p.y) * 4.1 + time * 2.0);
            float d = max(shore + wobble, 0.0);
            float deep = clamp(d / max(foamEnd, 0.001), 0.0, 1.0);
            deep = deep * deep * (3.0 - 2.0 * deep);
            vec4 water = mix(clearColor, colDiffuse, deep);
            // Glints: three slow waves crossing; their crests catch the light.
            float w = sin(p.x * 1.1 + p.y * 0.6 + time * 1.3) + sin(-p.x * 0.7 + p.y * 1.5 + time * 1.0) + 0.6 * sin((p.x + p.y) * 2.7 - time * 1.9);
            float glint = smoothstep(1.5, 2.4, w);
            float dark = smoothstep(-1.2, -2.2, w);
            water.rgb = water.rgb * (1.0 - 0.08 * dark) + vec3(0.22) * glint;
            water.a = max(water.a, glint * 0.5);
            // Foam: a solid band at the shore, then a broken second line a little further out.
            if (foamLine > 0.0)
            {
                float band = 1.0 - smoothstep(foamLine * 0.55, foamLine, d);
                float ring = smoothstep(0.0, 0.25, 1.0 - abs(d - foamLine * 1.6 - 0.06 * sin(time * 1.7 + p.x + p.y)) / max(foamLine * 0.25, 0.001));
                ring *= step(0.25, sin(p.x * 3.7 + p.y * 2.9 + time * 0.8) * 0.5 + 0.5);
                float foam = clamp(max(band, ring * 0.6), 0.0, 1.0);
                water.rgb = mix(water.rgb, foamColor.rgb, foam);
                water.a = mix(water.a, max(water.a, foamColor.a), foam);
            }
            float sun = max(-lightDir.y, 0.0);
            vec3 color = water.rgb * (ambient * 0.9 + lightColor * (0.35 + 0.45 * sun));
            if (fogOn == 1)
            {
                float fd = length(fragWorld - viewPos);
                float f = clamp((fd - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, water.a);
        }
        """;
}
