using System.Globalization;
using System.Numerics;
using System.Text;
using TileArena.Engine;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// Writes what one frame draws as plain text, for the reference renderer in bench/ that draws the same scene with
/// nothing but raylib: the camera, the light, every switched-on renderer (static or moving, shape, the segment
/// count the game drew it with, lit or unlit, colour, world matrix) and every world label where it landed on screen.
/// One record per line, fields separated by spaces, numbers in the invariant culture.
/// </summary>
internal static class SceneDump
{
    public const string Header = "tilearena-scene 1";

    public static void Write(string path, RenderWorld world, int width, int height)
    {
        var cam = world.MainCamera;
        var sb = new StringBuilder(1 << 20);
        sb.Append(Header).Append('\n');
        sb.Append("window ").Append(width).Append(' ').Append(height).Append('\n');
        if (cam != null)
        {
            var forward = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation * MathX.FromEulerDegrees(cam.ShakeRotation));
            Line(sb, "camera", cam.ViewPosition.X, cam.ViewPosition.Y, cam.ViewPosition.Z, forward.X, forward.Y, forward.Z,
                cam.FieldOfView, cam.NearClip, cam.FarClip);
            Line(sb, "background", cam.Background.R, cam.Background.G, cam.Background.B);
        }
        if (world.Sun is { } sun)
        {
            float k = float.IsFinite(sun.Intensity) ? Math.Max(0f, sun.Intensity) : 1f;
            Line(sb, "sun", sun.Direction.X, sun.Direction.Y, sun.Direction.Z, sun.Color.R * k, sun.Color.G * k, sun.Color.B * k,
                sun.Ambient.R, sun.Ambient.G, sun.Ambient.B);
        }
        int round = world.Quality.RoundSegments;
        int small = PrimitiveMeshes.SmallSegments(round);
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mat = r.SharedMaterial;
            var c = ColorConvert.ToRaylib(mat?.Color ?? ColorRgba.White);
            if (c.A == 0 && !r.IsStatic) continue;
            var m = r.Transform.LocalToWorld;
            bool full = r.IsStatic || r.Outline == OutlineMode.OutlineAndSilhouette;
            int segments = full ? PrimitiveMeshes.Slices : SceneRenderer.SegmentsFor(r.Shape, m, round, small);
            bool unlit = mat != null && mat.Shader == "Unlit";
            sb.Append("r ").Append(r.IsStatic ? 's' : 'd').Append(' ').Append((int)r.Shape).Append(' ').Append(segments)
              .Append(' ').Append(unlit ? 1 : 0).Append(' ')
              .Append(c.R).Append(' ').Append(c.G).Append(' ').Append(c.B).Append(' ').Append(c.A);
            for (int k = 0; k < 16; k++) sb.Append(' ').Append(m[k / 4, k % 4].ToString("R", CultureInfo.InvariantCulture));
            sb.Append('\n');
        }
        if (cam != null)
        {
            var forward = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation * MathX.FromEulerDegrees(cam.ShakeRotation));
            var math = new CameraMath(cam.ViewPosition, forward, cam.FieldOfView, (float)width / Math.Max(1, height), cam.NearClip, cam.FarClip);
            var texts = world.Texts3D;
            for (int i = 0; i < texts.Count; i++)
            {
                var t = texts[i];
                if (string.IsNullOrEmpty(t.Text) || !t.IsActiveAndEnabled) continue;
                if (!math.WorldToScreen(t.Transform.Position, width, height, out var screen, out float depth)) continue;
                float px = math.PixelsFor(t.Size, depth, height);
                if (!SceneRenderer.LabelShown(screen, px, 3f, t.Text.Length, width, height)) continue;
                var c = ColorConvert.ToRaylib(t.Color);
                Line(sb, "t", screen.X, screen.Y, px, c.R, c.G, c.B);
                sb.Length--; // the label's text ends the line
                sb.Append(' ').Append(t.Text.Replace('\n', ' ')).Append('\n');
            }
        }
        File.WriteAllText(path, sb.ToString());
    }

    private static void Line(StringBuilder sb, string kind, params float[] values)
    {
        sb.Append(kind);
        foreach (var v in values) sb.Append(' ').Append(v.ToString("R", CultureInfo.InvariantCulture));
        sb.Append('\n');
    }
}
