using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMaterial = TileArena.Engine.Material;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// Puts the offscreen 3D picture on the window: scaled up when the scene is drawn below window resolution, and
/// (soon) through the full-screen filter material the game picks.
/// </summary>
internal sealed class ScreenFilterPass
{
    public void Draw(RenderTexture2D scene, int width, int height, EngineMaterial? filter)
    {
        // The filter's shader (chosen by filter.Shader, fed its float/vector/texture parameters every frame)
        // wraps this draw in BeginShaderMode/EndShaderMode once the filters exist; until then the picture
        // goes through unchanged.
        _ = filter;
        var src = new Rectangle(0, 0, scene.Texture.Width, -scene.Texture.Height); // render textures are upside down
        DrawTexturePro(scene.Texture, src, new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
    }
}
