namespace SunnyParcels.Engine.Raylib;

/// <summary>The lit shader: one directional light, ambient, vertex colours, optional emission ("_EmissionColor"), fog, and a paint cut-off ("_PaintCutoff").</summary>
internal static class Shaders
{
    /// <summary>Instanced: every copy brings its world matrix as an attribute, so one call draws a whole batch.</summary>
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
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = normalize(mat3(transpose(inverse(instanceTransform))) * vertexNormal);
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform int unlit;
        uniform float paintCutoff;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec3 base = colDiffuse.rgb * fragColor.rgb;
            float alpha = colDiffuse.a * fragColor.a;
            // A painted-away surface: what the brush reached is gone, the rest keeps the material's colour.
            if (paintCutoff > 0.0)
            {
                if (fragColor.r >= paintCutoff) discard;
                base = colDiffuse.rgb;
                alpha = colDiffuse.a;
            }
            vec3 color = base;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -lightDir), 0.0);
                // A soft wrap keeps shaded sides readable, as in a bright cartoon look.
                float wrapped = diffuse * 0.8 + 0.2 * max(dot(n, -lightDir) * 0.5 + 0.5, 0.0);
                color = base * (ambient + lightColor * wrapped) + emission;
            }
            if (fogOn == 1)
            {
                float d = length(fragWorld - viewPos);
                float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, alpha);
        }
        """;
}
