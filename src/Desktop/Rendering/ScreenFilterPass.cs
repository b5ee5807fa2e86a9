using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMaterial = TileArena.Engine.Material;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// Puts the offscreen 3D picture on the window: copied and scaled (or filtered down from a supersampled picture)
/// to the window's size by the GL's blit, or through the glitch shader when the glitch filter changes the picture
/// this frame. A filter whose shader the host does not know, or whose shader failed to build, shows the picture
/// unchanged.
/// </summary>
internal sealed class ScreenFilterPass : IDisposable
{
    private readonly GlitchPass glitch = new();

    /// <summary>
    /// What the filter changes this frame: None for no filter, a filter the host has no shader for, or a glitch
    /// resting this frame. Asked before the picture is drawn, to choose where it is drawn.
    /// </summary>
    public GlitchFeature Features(EngineMaterial? filter) =>
        filter != null && filter.Shader == GlitchPass.ShaderName && glitch.Ready ? glitch.Features(filter) : GlitchFeature.None;

    public void Draw(RenderTexture2D scene, int width, int height, EngineMaterial? filter, GlitchFeature features)
    {
        int w = scene.Texture.Width, h = scene.Texture.Height;
        if (features == GlitchFeature.None)
        {
            // Pixel on pixel the blit is a plain copy; scaled, bilinear (a supersampled picture is averaged down).
            bool same = w == width && h == height;
            if (GlBlit.Copy(scene.Id, 0, 0, w, h, 0, 0, 0, width, height, smooth: !same)) return;
        }
        var src = new Rectangle(0, 0, w, -h); // render textures are upside down
        // The picture covers the window: no blending, so each pixel is written once and never read back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        try
        {
            if (features != GlitchFeature.None) glitch.Draw(scene.Texture, src, width, height, filter!, features);
            else DrawTexturePro(scene.Texture, src, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
        }
        finally { Rlgl.EnableColorBlend(); }
    }

    public void Dispose() => glitch.Dispose();
}
