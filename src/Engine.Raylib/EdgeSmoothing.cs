using Raylib_cs;
using NVector2 = System.Numerics.Vector2;
using RL = Raylib_cs.Raylib;

namespace SunnyParcels.Engine.Raylib;

/// <summary>
/// Smooths the jagged edges of the 3D picture. The scene is drawn into a plain texture of the game's size (the
/// window's multisampling never reaches it), then copied into the frame through a luma-guided blur along each edge:
/// where a pixel's neighbours differ in brightness, it is blended with samples taken along the edge's direction.
/// Flat areas (a brightness range below 1/32, or below 1/16 of the brightest neighbour) are copied as they are, and
/// the UI drawn afterwards stays sharp.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        const float spanMax = 8.0;
        const float reduceMul = 1.0 / 8.0;
        const float reduceMin = 1.0 / 128.0;
        const float edgeMin = 1.0 / 32.0;
        const float edgeShare = 1.0 / 16.0;
        vec3 at(vec2 uv) { return texture(texture0, uv).rgb; }
        // The pixel and its four diagonal neighbours lie on texel centres: read without filtering (a filtered read
        // there gives the same colour at four times the work), across the edge from the other side, as the
        // picture's texture repeats.
        vec3 texelAt(ivec2 p, ivec2 size) { return texelFetch(texture0, (p + size) % size, 0).rgb; }
        void main()
        {
            vec2 uv = fragTexCoord;
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = ivec2(uv / texel);
            vec3 m = texelAt(p, size);
            float lNW = dot(texelAt(p + ivec2(-1, -1), size), toLuma);
            float lNE = dot(texelAt(p + ivec2(1, -1), size), toLuma);
            float lSW = dot(texelAt(p + ivec2(-1, 1), size), toLuma);
            float lSE = dot(texelAt(p + ivec2(1, 1), size), toLuma);
            float lM = dot(m, toLuma);
            float lMin = min(lM, min(min(lNW, lNE), min(lSW, lSE)));
            float lMax = max(lM, max(max(lNW, lNE), max(lSW, lSE)));
            // Flat colour (most of the picture): nothing to smooth, and the four samples along an edge are saved.
            if (lMax - lMin < max(edgeMin, lMax * edgeShare)) { finalColor = vec4(m, 1.0); return; }
            // Across the edge the brightness changes most; blur along it, at right angles to that change.
            vec2 dir = vec2(-((lNW + lNE) - (lSW + lSE)), (lNW + lSW) - (lNE + lSE));
            float reduce = max((lNW + lNE + lSW + lSE) * 0.25 * reduceMul, reduceMin);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-spanMax), vec2(spanMax)) * texel;
            vec3 near = 0.5 * (at(uv + dir * (1.0 / 3.0 - 0.5)) + at(uv + dir * (2.0 / 3.0 - 0.5)));
            vec3 far = near * 0.5 + 0.25 * (at(uv - dir * 0.5) + at(uv + dir * 0.5));
            float lFar = dot(far, toLuma);
            // The wide blend may cross into another edge: keep the narrow one then.
            finalColor = vec4((lFar < lMin || lFar > lMax) ? near : far, 1.0);
        }
        """;

    private readonly Shader _shader;
    private readonly int _texelLocation;
    private RenderTexture2D _scene;

    public EdgeSmoothing(int width, int height)
    {
        _shader = RL.LoadShaderFromMemory(null, Fragment);
        _texelLocation = RL.GetShaderLocation(_shader, "texel");
        _scene = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
    }

    /// <summary>Where the 3D picture is drawn before it is smoothed.</summary>
    public RenderTexture2D Scene => _scene;

    /// <summary>Draws the smoothed picture over the whole of the current target.</summary>
    public void Draw()
    {
        var texture = _scene.Texture;
        // The picture is opaque and covers the target: written as it is, without reading the target to blend.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        RL.BeginShaderMode(_shader);
        RL.SetShaderValue(_shader, _texelLocation, new NVector2(1f / texture.Width, 1f / texture.Height), ShaderUniformDataType.Vec2);
        RL.DrawTextureRec(texture, new Rectangle(0, 0, texture.Width, -texture.Height), NVector2.Zero, Raylib_cs.Color.White);
        RL.EndShaderMode(); // draws the batch
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        RL.UnloadRenderTexture(_scene);
        RL.UnloadShader(_shader);
    }
}
