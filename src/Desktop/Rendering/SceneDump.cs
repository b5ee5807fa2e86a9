/*
 * Gathers one frame as lines of text in a single StringBuilder and writes the file at the end. The
 * figures are read again from the render world, not from what the renderer kept, so they agree
 * with the picture only because the same helpers and rules as SceneRenderer are used: its fog
 * range, point lights, segment choice and label test. A change to how SceneRenderer picks or skips
 * things has to be repeated here. Without a main camera the camera, background, fog, area, ground
 * and label records are left out, while lights and renderers are still written.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using TileArena.Engine;

namespace TileArena.Desktop.Rendering;

/// <summary>
/// Writes what one frame draws as plain text, for the reference renderer in bench/ that draws the same scene with
/// nothing but raylib: the camera, the light, the fog and the point lights the lit surfaces used, the far ground,
/// the outline shells' widths and colours, every switched-on renderer (static or moving, shape, the segment count
/// the game drew it with, lit or unlit, colour, world matrix, outline) and every world label where it landed on
/// screen; then, when the frame's flat draw calls were recorded, those (labels and interface, in drawing order),
/// with each texture they drew written beside the dump as raw RGBA (<c>FILE.texN</c>).
/// One record per line, fields separated by spaces, numbers in the invariant culture.
/// </summary>
internal static class SceneDump
{
    public const string Header = "tilearena-scene 2";

    /// <summary>
    /// Reads the world as it stands at the call, so call it before the world steps on, or the
    /// records belong to another moment than the picture. A null recorder leaves out the texture
    /// and draw-call records.
    /// </summary>
    public static void Write(string path, RenderWorld world, int width, int height, DrawRecorder? recorded = null)
    {
        var cam = world.MainCamera;
        var sb = new StringBuilder(1 << 20);
        sb.Append(Header).Append('\n');
        sb.Append("window ").Append(width).Append(' ').Append(height).Append('\n');
        if (cam != null)
        {
            // The shake is part of the direction, as in SceneRenderer.Prepare; without it a shaken
            // frame would be dumped from a slightly different view.
            var forward = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation * MathX.FromEulerDegrees(cam.ShakeRotation));
            Line(sb, "camera", cam.ViewPosition.X, cam.ViewPosition.Y, cam.ViewPosition.Z, forward.X, forward.Y, forward.Z,
                cam.FieldOfView, cam.NearClip, cam.FarClip);
            Line(sb, "background", cam.Background.R, cam.Background.G, cam.Background.B);
        }
        if (world.Sun is { } sun)
        {
            // Same rule as SceneRenderer.SetSun: a negative intensity counts as 0 and one that is
            // not finite as 1.
            float k = float.IsFinite(sun.Intensity) ? Math.Max(0f, sun.Intensity) : 1f;
            Line(sb, "sun", sun.Direction.X, sun.Direction.Y, sun.Direction.Z, sun.Color.R * k, sun.Color.G * k, sun.Color.B * k,
                sun.Ambient.R, sun.Ambient.G, sun.Ambient.B);
        }
        var quality = world.Quality;
        sb.Append("quality ").Append(world.QualityLevel.ToString(CultureInfo.InvariantCulture))
          .Append(quality.Shadows ? " 1" : " 0").Append(quality.AmbientOcclusion ? " 1" : " 0").Append('\n');
        if (cam != null)
        {
            // Fog takes the background after its conversion to bytes, as Draw3D does, so it
            // carries the same rounding as the shader's fog colour.
            var background = ColorConvert.ToRaylib(cam.Background);
            var fog = SceneRenderer.FogRange;
            Line(sb, "fog", background.R / 255f, background.G / 255f, background.B / 255f, fog.X, fog.Y);
            var area = world.PlayArea;
            Line(sb, "area", area.X, area.Y, area.Z, area.W);
            if (quality.FarGround)
            {
                // An area whose Z is not above zero centres the ground on the origin, as in
                // Draw3D.
                var centre = area.Z > 0f ? new Vector2(area.X, area.Y) : Vector2.Zero;
                Backdrop.Colours(background, out var ground, out var lines);
                Line(sb, "ground", centre.X, centre.Y, Backdrop.GroundDepth, Backdrop.GroundReach,
                    ground.X, ground.Y, ground.Z, lines.X, lines.Y, lines.Z);
            }
        }
        Span<Vector4> points = stackalloc Vector4[LitShader.MaxPointLights];
        Span<Vector3> pointColours = stackalloc Vector3[LitShader.MaxPointLights];
        // Only the first pointCount entries of the two buffers are filled, so the loop must stop
        // there.
        int pointCount = SceneRenderer.PointLightsOf(world, points, pointColours);
        for (int i = 0; i < pointCount; i++)
            Line(sb, "light", points[i].X, points[i].Y, points[i].Z, points[i].W, pointColours[i].X, pointColours[i].Y, pointColours[i].Z);
        var e = OutlinePass.EnemyColour;
        var p = OutlinePass.PlayerColour;
        var h = OutlinePass.SilhouetteColour;
        // The leading flag speaks for the shells alone: Draw3D draws the silhouette whether
        // outlines are on or not.
        Line(sb, "outline", quality.Outlines ? 1 : 0, OutlinePass.EnemyWidth, e.X, e.Y, e.Z, e.W, OutlinePass.PlayerWidth, p.X, p.Y, p.Z, p.W,
            h.X, h.Y, h.Z, h.W);
        int round = world.Quality.RoundSegments;
        int small = PrimitiveMeshes.SmallSegments(round);
        int tiny = PrimitiveMeshes.TinySegments(small, world.Quality.Msaa);
        var list = world.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var mat = r.SharedMaterial;
            var c = ColorConvert.ToRaylib(mat?.Color ?? ColorRgba.White);
            // CollectBuckets skips fully transparent movers too. Nothing is tested against the
            // view here, so renderers off the picture are written as well.
            if (c.A == 0 && !r.IsStatic) continue;
            var m = r.Transform.LocalToWorld;
            bool full = r.IsStatic || r.Outline == OutlineMode.OutlineAndSilhouette;
            // A moving round part whose longest axis is 0.2 has a square of 0.04, between 0.16² =
            // 0.0256 and 0.3² = 0.09, and gets the small count.
            int segments = full ? PrimitiveMeshes.Slices : SceneRenderer.SegmentsFor(r.Shape, m, round, small, tiny);
            bool unlit = mat != null && mat.Shader == "Unlit";
            sb.Append("r ").Append(r.IsStatic ? 's' : 'd').Append(' ').Append((int)r.Shape).Append(' ').Append(segments)
              .Append(' ').Append(unlit ? 1 : 0).Append(' ')
              .Append(c.R).Append(' ').Append(c.G).Append(' ').Append(c.B).Append(' ').Append(c.A);
            // Row by row: k = 7 gives row 1, column 3 (M24), and the translation comes at k = 12
            // to 14.
            for (int k = 0; k < 16; k++) sb.Append(' ').Append(m[k / 4, k % 4].ToString("R", CultureInfo.InvariantCulture));
            sb.Append(' ').Append((int)r.Outline).Append('\n');
        }
        if (cam != null)
        {
            var forward = Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation * MathX.FromEulerDegrees(cam.ShakeRotation));
            var math = new CameraMath(cam.ViewPosition, forward, cam.FieldOfView, (float)width / Math.Max(1, height), cam.NearClip, cam.FarClip);
            var texts = world.Texts3D;
            float minPixels = MathF.Max(3f, world.Quality.LabelMinPixels);
            for (int i = 0; i < texts.Count; i++)
            {
                var t = texts[i];
                if (string.IsNullOrEmpty(t.Text) || !t.IsActiveAndEnabled) continue;
                // The tests from here on follow DrawTexts3D, so a label is written only if that
                // method would draw it.
                if (!math.WorldToScreen(t.Transform.Position, width, height, out var screen, out float depth)) continue;
                float px = math.PixelsFor(t.Size, depth, height);
                if (!SceneRenderer.LabelShown(screen, px, minPixels, t.Text.Length, width, height)) continue;
                var c = ColorConvert.ToRaylib(t.Color);
                Line(sb, "t", screen.X, screen.Y, px, c.R, c.G, c.B);
                // Line has just ended the record with one newline character; dropping it lets the
                // text follow on the same line. The text comes last because it may hold spaces,
                // and its own newlines become spaces to keep one record per line.
                sb.Length--; // the label's text ends the line
                sb.Append(' ').Append(t.Text.Replace('\n', ' ')).Append('\n');
            }
        }
        if (recorded != null)
        {
            var textures = recorded.Textures;
            for (int i = 0; i < textures.Count; i++)
            {
                var tex = textures[i];
                string file = Path.GetFileName(path) + ".tex" + i.ToString(CultureInfo.InvariantCulture);
                int bytes = Math.Max(0, tex.Width) * Math.Max(0, tex.Height) * 4;
                // Empty textures and those with too few pixel bytes are passed over, but the rest
                // keep their place in the list as their number, so numbers may have gaps. A 64 x
                // 32 texture needs 8192 bytes.
                if (bytes == 0 || tex.Pixels.Length < bytes) continue;
                // The full path is taken first so that a bare file name still yields a directory.
                File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, file), new ReadOnlySpan<byte>(tex.Pixels, 0, bytes));
                sb.Append("texture ").Append(i.ToString(CultureInfo.InvariantCulture)).Append(' ')
                  .Append(tex.Width.ToString(CultureInfo.InvariantCulture)).Append(' ')
                  .Append(tex.Height.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(file).Append('\n');
            }
            sb.Append(recorded.Records);
        }
        File.WriteAllText(path, sb.ToString());
    }

    /// <summary>
    /// Integers and bytes passed in become floats; "R" writes each so that it reads back as the
    /// same value.
    /// </summary>
    private static void Line(StringBuilder sb, string kind, params float[] values)
    {
        sb.Append(kind);
        foreach (var v in values) sb.Append(' ').Append(v.ToString("R", CultureInfo.InvariantCulture));
        sb.Append('\n');
    }
}
