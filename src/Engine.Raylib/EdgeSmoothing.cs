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
    /// <summary>
    /// Both passes: with MARK, the pixel as it is, and in the depth buffer whether it lies on an edge (1) or in flat
    /// colour (0); without it, the smoothing, drawn in front of the marks so that the depth test passes on edges only.
    /// </summary>
    private static string Fragment(bool mark) => "#version 330\n" + (mark ? "#define MARK\n" : "") + FragmentBody;

    private const string FragmentBody = """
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
        // picture's texture repeats. A neighbour is at most one texel outside, so the wrap is an add or a subtract
        // (a remainder would be a division, which the rasteriser does one lane at a time).
        vec3 texelAt(ivec2 p, ivec2 size)
        {
            ivec2 q = p + size * ivec2(lessThan(p, ivec2(0))) - size * ivec2(greaterThanEqual(p, size));
            return texelFetch(texture0, q, 0).rgb;
        }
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
        #ifdef MARK
            // Flat colour (most of the picture): nothing to smooth, the pixel is final.
            finalColor = vec4(m, 1.0);
            gl_FragDepth = lMax - lMin < max(edgeMin, lMax * edgeShare) ? 0.0 : 1.0;
        #else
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
        #endif
        }
        """;

    /// <summary>The smoothing pass's quad lies in the middle of the depth range, in front of flat pixels' marks (0) and behind edges' (1).</summary>
    private const string SmoothVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, 0.0, p.w);
        }
        """;

    private readonly Shader _mark, _smooth;
    private readonly int _markTexel, _smoothTexel;
    private RenderTexture2D _scene;

    public EdgeSmoothing(int width, int height)
    {
        _mark = RL.LoadShaderFromMemory(null, Fragment(mark: true));
        _markTexel = RL.GetShaderLocation(_mark, "texel");
        _smooth = RL.LoadShaderFromMemory(SmoothVertex, Fragment(mark: false));
        _smoothTexel = RL.GetShaderLocation(_smooth, "texel");
        _scene = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
    }

    /// <summary>Where the 3D picture is drawn before it is smoothed.</summary>
    public RenderTexture2D Scene => _scene;

    /// <summary>
    /// Draws the smoothed picture over the whole of the current target, in two passes: the picture as it is, marking
    /// in the depth buffer the pixels on an edge, then the smoothing, which the depth test lets through on the edges
    /// alone. The software rasteriser runs every line of a shader for every pixel, whatever branch the pixel takes,
    /// but it skips a whole block of pixels that fails the depth test: the edges' four filtered reads are paid where
    /// there are edges, not over the whole screen. The current target must have a depth buffer (the window and
    /// raylib's render textures do); the target's depth is left undefined.
    /// </summary>
    public void Draw()
    {
        var texture = _scene.Texture;
        var texel = new NVector2(1f / texture.Width, 1f / texture.Height);
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
        // The picture is opaque and covers the target: written as it is, without reading the target to blend.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (OpenGlDepth.Test(OpenGlDepth.Always))
        {
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            RL.BeginShaderMode(_mark);
            RL.SetShaderValue(_mark, _markTexel, texel, ShaderUniformDataType.Vec2);
            RL.DrawTextureRec(texture, source, NVector2.Zero, Raylib_cs.Color.White);
            RL.EndShaderMode(); // draws the batch
            OpenGlDepth.Test(OpenGlDepth.Less);
            Rlgl.DisableDepthMask();
        }
        RL.BeginShaderMode(_smooth);
        RL.SetShaderValue(_smooth, _smoothTexel, texel, ShaderUniformDataType.Vec2);
        RL.DrawTextureRec(texture, source, NVector2.Zero, Raylib_cs.Color.White);
        RL.EndShaderMode();
        OpenGlDepth.Test(OpenGlDepth.LessOrEqual);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        RL.UnloadRenderTexture(_scene);
        RL.UnloadShader(_mark);
        RL.UnloadShader(_smooth);
    }
}
