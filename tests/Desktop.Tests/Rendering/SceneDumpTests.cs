/*
 * Checks the text file that SceneDump.Write makes of a scene, by writing it to a temporary path,
 * reading it back and picking lines by their first word. The first test builds a scene with the
 * Renderer helper and checks camera, light, renderers and label. The second records flat draw
 * calls in a DrawRecorder, passes it to Write and expects those calls at the end of the file.
 * Fields are found by position, so a change to the line format must be matched in the indices
 * here.
 */
using System.Globalization;
using System.Numerics;
using Color = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;
using TileArena.Desktop.Rendering;
using TileArena.Engine;

namespace TileArena.Desktop.Tests.Rendering;

public class SceneDumpTests
{
    [Fact]
    public void The_dump_holds_the_camera_the_light_every_renderer_with_its_detail_and_the_labels_on_screen()
    {
        var e = new GameEngine();
        var cam = e.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0f, 10f, -10f);
        cam.Transform.LookAt(Vector3.Zero);
        cam.AddComponent<Camera>();
        e.CreateObject("Sun").AddComponent<DirectionalLight>();
        Renderer(e, "Tile", PrimitiveShape.Box, Vector3.Zero, Vector3.One, ColorRgba.White, isStatic: true);
        Renderer(e, "Body", PrimitiveShape.Capsule, new Vector3(1f, 1f, 0f), Vector3.One, new ColorRgba(0.5f, 0f, 0f)).Outline = OutlineMode.Outline;
        Renderer(e, "Eye", PrimitiveShape.Sphere, new Vector3(1f, 1.5f, 0.4f), new Vector3(0.14f), new ColorRgba(1f, 1f, 0f), unlit: true);
        // With an alpha of 0 and no static flag, this box is the one that must be missing from the
        // dump.
        Renderer(e, "Hidden", PrimitiveShape.Box, Vector3.Zero, Vector3.One, new ColorRgba(1f, 1f, 1f, 0f));
        var label = e.CreateObject("Label");
        label.Transform.Position = new Vector3(0f, 2f, 0f);
        label.AddComponent<Text3D>().Text = "12 HP";

        string path = Path.Combine(Path.GetTempPath(), $"scene-{Guid.NewGuid():N}.txt");
        try
        {
            SceneDump.Write(path, e.Render, 1280, 720);
            var lines = File.ReadAllLines(path);
            Assert.Equal(SceneDump.Header, lines[0]);
            Assert.Contains("window 1280 720", lines);
            var camera = lines.Single(l => l.StartsWith("camera ", StringComparison.Ordinal)).Split(' ');
            // Field 0 is the word "camera", so field 2 is the height, the second of the three
            // coordinates.
            Assert.Equal(10f, float.Parse(camera[2], CultureInfo.InvariantCulture), 3);
            Assert.Single(lines, l => l.StartsWith("sun ", StringComparison.Ordinal));

            // The space after the letter matters: without it, "r" would also match the "rrect"
            // lines of recorded calls, and "t" below would match "tex" and "text".
            var renderers = lines.Where(l => l.StartsWith("r ", StringComparison.Ordinal)).Select(l => l.Split(' ')).ToList();
            Assert.Equal(3, renderers.Count); // the invisible moving box is left out
            // Static at full detail; the moving capsule at the level's count; the eye, a few pixels across, with the fewest.
            Assert.Equal(["s", "0", PrimitiveMeshes.Slices.ToString(CultureInfo.InvariantCulture), "0"], renderers[0][1..5]);
            int round = e.Render.Quality.RoundSegments;
            // The red of 0.5 is 127.5 out of 255 and is written as 128.
            Assert.Equal(["d", "2", round.ToString(CultureInfo.InvariantCulture), "0", "128", "0", "0", "255"], renderers[1][1..9]);
            Assert.Equal(["d", "1", PrimitiveMeshes.MinSegments.ToString(CultureInfo.InvariantCulture), "1"], renderers[2][1..5]);
            // The 26 fields are the mark, four for static or moving, shape, segments and unlit,
            // four for the colour, sixteen for the matrix and one for the outline. The matrix
            // starts at field 9 and runs row by row, so M41 is at 9 + 12 = 21.
            Assert.All(renderers, r => Assert.Equal(26, r.Length));
            Assert.Equal(1f, float.Parse(renderers[1][21], CultureInfo.InvariantCulture), 4); // translation x (M41)
            Assert.Equal(["0", "1", "0"], renderers.Select(r => r[25]).ToArray()); // the outline each is drawn with

            var text = lines.Single(l => l.StartsWith("t ", StringComparison.Ordinal)).Split(' ');
            // The label contains a space and was split with the rest, so its pieces are joined
            // again; this works because the text comes last on its line.
            Assert.Equal("12 HP", string.Join(' ', text[7..]));
            Assert.InRange(float.Parse(text[1], CultureInfo.InvariantCulture), 600f, 680f); // centred on screen
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void The_recorded_flat_draw_calls_follow_the_scene_in_order_with_numbers_in_the_invariant_culture_and_textures_beside_it()
    {
        var rec = new DrawRecorder();
        // Two pixels by one with four bytes each, hence eight bytes, all different so that a
        // changed order would show.
        var icon = new Texture("Icon", 2, 1, [1, 2, 3, 4, 5, 6, 7, 8]);
        var saved = CultureInfo.CurrentCulture;
        // The texture is written beside the scene file, so the test takes a folder of its own and
        // removes it whole.
        string folder = Path.Combine(Path.GetTempPath(), $"scene-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "fight.scene");
        try
        {
            // The culture belongs to the running thread, so it is put back in the finally block,
            // or later tests there could inherit the decimal comma.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE"); // writes 1,5 where the reader wants 1.5
            rec.Scissor(10, 20, 300, 200);
            rec.RoundedRect(new Rectangle(24f, 18.5f, 290f, 80f), 0.36f, 8, new Color(10, 13, 20, 184));
            rec.Textured(icon, new Rectangle(0f, 0f, 0.5f, 1f), new Rectangle(1f, 2f, 3f, 4f), Color.White);
            rec.Textured(icon, new Rectangle(0f, 0f, 1f, 1f), new Rectangle(5f, 6f, 7f, 8f), Color.White);
            const string line = "x Wave:  20 · Esc"; // the line drawn starts at its third character
            // The start and end select a part of the string, so "x " must not appear. The double
            // space and the dot must come through unchanged.
            rec.Text(line, 2, line.Length, new Vector2(442f, 44f), 29.5f, 48, Color.White, 1f, new Color(10, 12, 16, 204));
            rec.ScissorOff();
            // The engine is empty, without even a camera, and Write must still produce a file.
            SceneDump.Write(path, new GameEngine().Render, 1280, 720, rec);

            var lines = File.ReadAllLines(path);
            int first = Array.FindIndex(lines, l => l.StartsWith("scissor ", StringComparison.Ordinal));
            Assert.True(first > 0);
            // The slice runs to the end of the file, so nothing may follow the recorded calls, and
            // the "texture" line must come before them.
            Assert.Equal(
            [
                "scissor 10 20 300 200",
                "rrect 24 18.5 290 80 0.36 8 10 13 20 184",
                "tex 0 0 0 0.5 1 1 2 3 4 255 255 255 255",
                "tex 0 0 0 1 1 5 6 7 8 255 255 255 255", // the same texture, once
                "text 442 44 29.5 48 255 255 255 255 1 10 12 16 204 Wave:  20 · Esc",
                "scissor-off",
            ], lines[first..]);
            // The fields are the number that the "tex" lines refer to, the width, the height and a
            // file name without its folder.
            Assert.Equal("texture 0 2 1 fight.scene.tex0", Assert.Single(lines, l => l.StartsWith("texture ", StringComparison.Ordinal)));
            Assert.Equal(icon.Pixels, File.ReadAllBytes(Path.Combine(folder, "fight.scene.tex0")));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Adds one object with its own material and returns the renderer, so that a caller can still
    /// set its outline. The dump is expected to list renderers in the order of these calls.
    /// </summary>
    private static MeshRenderer Renderer(GameEngine e, string name, PrimitiveShape shape, Vector3 at, Vector3 scale, ColorRgba colour,
        bool isStatic = false, bool unlit = false)
    {
        var o = e.CreateObject(name);
        o.Transform.Position = at;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.IsStatic = isStatic;
        r.Shape = shape;
        r.SharedMaterial = new Material(name, colour) { Shader = unlit ? "Unlit" : "Lit" };
        return r;
    }
}
