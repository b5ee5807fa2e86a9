using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;
using EngineTexture = TileArena.Engine.Texture;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// Notes the flat draw calls of one frame (the world labels' and the interface's shapes, images, clip rectangles
/// and lines of text) as plain-text records for the scene dump, in the order they were issued, so a program that
/// only has raylib can draw the same picture again. The drawers hold a recorder only on the frame being dumped;
/// every other frame they hold none and pay one null check per call.
/// </summary>
internal sealed class DrawRecorder
{
    private readonly StringBuilder sb = new(8192);
    private readonly List<EngineTexture> textures = new();

    /// <summary>The records so far, one per line.</summary>
    public string Records => sb.ToString();

    /// <summary>The textures the <c>tex</c> records name by index.</summary>
    public IReadOnlyList<EngineTexture> Textures => textures;

    public void Rect(Rectangle r, Color c)
    {
        Kind("rect").R(r).C(c).End();
    }

    public void RoundedRect(Rectangle r, float roundness, int segments, Color c)
    {
        Kind("rrect").R(r).F(roundness).I(segments).C(c).End();
    }

    public void RoundedLines(Rectangle r, float roundness, int segments, float thickness, Color c)
    {
        Kind("rrect-lines").R(r).F(roundness).I(segments).F(thickness).C(c).End();
    }

    public void Sector(Vector2 centre, float radius, float startAngle, float endAngle, int segments, Color c)
    {
        Kind("sector").F(centre.X).F(centre.Y).F(radius).F(startAngle).F(endAngle).I(segments).C(c).End();
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        Kind("tri").F(a.X).F(a.Y).F(b.X).F(b.Y).F(c.X).F(c.Y).C(colour).End();
    }

    /// <summary>A texture drawn into <paramref name="dst"/> from the part <paramref name="uv"/> of it (0 to 1).</summary>
    public void Textured(EngineTexture texture, Rectangle uv, Rectangle dst, Color tint)
    {
        int n = textures.IndexOf(texture);
        if (n < 0)
        {
            n = textures.Count;
            textures.Add(texture);
        }
        Kind("tex").I(n).R(uv).R(dst).C(tint).End();
    }

    public void Scissor(int x, int y, int width, int height)
    {
        Kind("scissor").I(x).I(y).I(width).I(height).End();
    }

    public void ScissorOff() => Kind("scissor-off").End();

    /// <summary>
    /// One laid-out line of text: its top-left origin, its line size, the size of the atlas it is drawn from, its
    /// colour and its outline (thickness and colour; thickness 0 for none). The text ends the record.
    /// </summary>
    public void Text(ReadOnlySpan<char> s, int start, int end, Vector2 origin, float lineSize, int atlasSize, Color colour,
        float outline, Color outlineColour)
    {
        Kind("text").F(origin.X).F(origin.Y).F(lineSize).I(atlasSize).C(colour).F(outline).C(outlineColour);
        sb.Append(' ');
        for (int i = start; i < end; i++)
        {
            char ch = s[i];
            sb.Append(ch is '\n' or '\r' ? ' ' : ch);
        }
        End();
    }

    private DrawRecorder Kind(string kind)
    {
        sb.Append(kind);
        return this;
    }

    private DrawRecorder F(float v)
    {
        sb.Append(' ').Append(v.ToString("R", CultureInfo.InvariantCulture));
        return this;
    }

    private DrawRecorder I(int v)
    {
        sb.Append(' ').Append(v.ToString(CultureInfo.InvariantCulture));
        return this;
    }

    private DrawRecorder R(Rectangle r) => F(r.X).F(r.Y).F(r.Width).F(r.Height);

    private DrawRecorder C(Color c) => I(c.R).I(c.G).I(c.B).I(c.A);

    private void End() => sb.Append('\n');
}
