namespace TileArena.Desktop.Rendering;

/// <summary>How the 3D picture reaches the window this frame.</summary>
internal enum PicturePath
{
    /// <summary>Drawn straight into the window: full size and no filter that changes it.</summary>
    Direct,
    /// <summary>Drawn offscreen at another size, then copied onto the window (bilinear when scaled).</summary>
    Copy,
    /// <summary>Drawn offscreen, then put on the window through the glitch shader.</summary>
    Glitch,
}

/// <summary>
/// The choice between drawing the picture straight to the window and drawing it offscreen first. An offscreen
/// picture costs a full-window pass on top, so it is taken only when the picture is scaled or a filter changes it;
/// a glitch filter resting this frame (every part at its resting value) and a filter the host has no shader for
/// leave the picture as it is.
/// </summary>
internal static class PicturePaths
{
    /// <param name="fullSize">The picture is drawn at the window's size.</param>
    /// <param name="glitch">What a glitch filter with a ready shader changes this frame; None without one.</param>
    public static PicturePath For(bool fullSize, GlitchFeature glitch) =>
        glitch != GlitchFeature.None ? PicturePath.Glitch : fullSize ? PicturePath.Direct : PicturePath.Copy;
}
