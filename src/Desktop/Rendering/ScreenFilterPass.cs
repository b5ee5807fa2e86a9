using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMaterial = TileArena.Engine.Material;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// Puts the offscreen 3D picture on the window: scaled up (or filtered down from a supersampled picture) to the
/// window's size, through the full-screen filter the game picks when there is one. A filter whose shader the
/// host does not know, or whose shader failed to build, shows the picture unchanged.
/// </summary>
internal sealed class ScreenFilterPass : IDisposable
{
    private readonly GlitchPass glitch = new();

    public void Draw(RenderTexture2D scene, int width, int height, EngineMaterial? filter)
    {
        var src = new Rectangle(0, 0, scene.Texture.Width, -scene.Texture.Height); // render textures are upside down
        // The picture covers the window: no blending, so each pixel is written once and never read back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        try
        {
            if (filter != null && filter.Shader == GlitchPass.ShaderName && glitch.Ready)
                glitch.Draw(scene.Texture, src, width, height, filter);
            else DrawTexturePro(scene.Texture, src, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
            Rlgl.DrawRenderBatchActive();
        }
        finally { Rlgl.EnableColorBlend(); }
    }

    public void Dispose() => glitch.Dispose();
}
