using System.Numerics;
using Fendrel.Engine;
using Raylib_cs;

namespace Fendrel.Desktop.Rendering;

/// <summary>
/// Softens the stair steps along the world's edges: the sky and the world are drawn into a texture of the window's
/// size, which is then copied to the screen through a small shader, and the interface is drawn crisp on top.
/// Where a pixel's brightness jumps against its neighbours it is blended, by how steep the jump is, with its two
/// neighbours along the edge, so an edge's steps grade over about three pixels while flat colour and faint texture
/// pass unchanged. Five unfiltered reads a pixel, no branches and no blending: under a software renderer the copy
/// costs about one more full-screen fill. Without the shader or the texture the frame is drawn straight to the screen.
/// The texture's depth is kept at 16 bits (<see cref="WorldTarget"/>).
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private const string FragmentSource =
        """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        const vec3 toLuma = vec3(0.299, 0.587, 0.114);
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            ivec2 last = textureSize(texture0, 0) - 1;
            vec3 c = texelFetch(texture0, p, 0).rgb;
            vec3 n = texelFetch(texture0, min(p + ivec2(0, 1), last), 0).rgb;
            vec3 s = texelFetch(texture0, max(p - ivec2(0, 1), ivec2(0)), 0).rgb;
            vec3 e = texelFetch(texture0, min(p + ivec2(1, 0), last), 0).rgb;
            vec3 w = texelFetch(texture0, max(p - ivec2(1, 0), ivec2(0)), 0).rgb;
            float lc = dot(c, toLuma);
            vec4 jumps = abs(vec4(dot(n, toLuma), dot(s, toLuma), dot(e, toLuma), dot(w, toLuma)) - lc);
            // A mostly level edge changes brightness up and down: its steps are smoothed along the row, over the
            // pixel and its two neighbours there, and a mostly upright edge's along the column.
            vec3 line = (c + (jumps.x + jumps.y >= jumps.z + jumps.w ? e + w : n + s)) * (1.0 / 3.0);
            // Faint changes (the ground's mottle, shading across a face) stay as they are.
            float jump = max(max(jumps.x, jumps.y), max(jumps.z, jumps.w));
            finalColor = vec4(mix(c, line, smoothstep(0.04, 0.16, jump)), 1.0);
        }
        """;

    private readonly Logger _log;
    private readonly Shader _shader;
    private readonly bool _shaderReady;
    private RenderTexture2D _target;
    private bool _failed;

    public EdgeSmoothing(Logger log)
    {
        _log = log;
        _shader = Raylib.LoadShaderFromMemory(null, FragmentSource);
        _shaderReady = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!_shaderReady) log.Warning("[Host] the edge smoothing shader did not compile; edges are drawn unsmoothed");
    }

    /// <summary>True while frames go through the smoothing pass.</summary>
    public bool IsOn => _shaderReady && !_failed;

    /// <summary>Starts drawing the world into the texture; false when the frame is to be drawn straight to the screen.</summary>
    public bool Begin(int width, int height)
    {
        if (!IsOn || width <= 0 || height <= 0) return false;
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Release();
            _target = WorldTarget.Create(width, height);
            if (_target.Id == 0 || !Raylib.IsRenderTextureValid(_target))
            {
                _failed = true;
                Release();
                _log.Warning($"[Host] no {width} x {height} texture to draw the world into; edges are drawn unsmoothed");
                return false;
            }
        }
        Raylib.BeginTextureMode(_target);
        return true;
    }

    /// <summary>Ends the world's drawing and copies it, smoothed, to the screen.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        GlQueue.Flush();
        var texture = _target.Texture;
        // Every pixel of the copy is opaque, so it is written without blending: one read of the screen fewer.
        Raylib.BeginShaderMode(_shader);
        Rlgl.DisableColorBlend();
        Raylib.DrawTextureRec(texture, new Rectangle(0, 0, texture.Width, -texture.Height), Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
    }

    private void Release()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }

    public void Dispose()
    {
        Release();
        if (_shaderReady) Raylib.UnloadShader(_shader);
    }
}
