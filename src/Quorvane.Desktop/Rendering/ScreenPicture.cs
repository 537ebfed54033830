using Raylib_cs;

namespace Quorvane.Desktop.Rendering;

/// <summary>
/// A copy of the picture last drawn on the screen, put back over a later frame: a scene's first frame
/// (its starts, scenery built and uploaded, the software renderer's first draws) is drawn in full but
/// the player keeps seeing the loading screen it replaces.
/// </summary>
public sealed class ScreenPicture : IDisposable
{
    private const int ColorBufferBit = 0x4000;
    private RenderTexture2D _copy;

    /// <summary>Whether a picture has been kept since the last <see cref="PutBack"/>.</summary>
    public bool Held { get; private set; }

    /// <summary>Copy the frame drawn so far (call before it is presented).</summary>
    public void Keep()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return;
        if (_copy.Id == 0 || _copy.Texture.Width != w || _copy.Texture.Height != h)
        {
            if (_copy.Id != 0) Raylib.UnloadRenderTexture(_copy);
            _copy = Raylib.LoadRenderTexture(w, h);
            if (_copy.Id == 0) return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ShadowMap.ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(ShadowMap.DrawFramebuffer, _copy.Id);
        ShadowMap.BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(ShadowMap.ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(ShadowMap.DrawFramebuffer, 0);
        Held = true;
    }

    /// <summary>
    /// Cover the frame drawn so far with the kept picture (stretched if the window changed size since),
    /// or with the window's empty colour when none was kept (the first scene of a run).
    /// </summary>
    public void PutBack(Color empty)
    {
        Rlgl.DrawRenderBatchActive();
        if (!Held || _copy.Id == 0)
        {
            Raylib.ClearBackground(empty);
            return;
        }
        // Drawn rather than copied: a copy may not go into a multisampled window (--msaa).
        Rlgl.DisableColorBlend();
        Rlgl.DisableScissorTest();
        var tex = _copy.Texture;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), System.Numerics.Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Held = false;
    }

    /// <summary>The kept picture no longer stands for the screen (the texture stays, for the next load).</summary>
    public void Forget() => Held = false;

    public void Dispose()
    {
        if (_copy.Id != 0) Raylib.UnloadRenderTexture(_copy);
        _copy = default;
        Held = false;
    }
}
