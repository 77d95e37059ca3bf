using System.Numerics;
using System.Reflection;
using System.Runtime;
using Jellmire.Engine;
using Jellmire.Engine.UI;
using Raylib_cs;
using EColor = Jellmire.Engine.Primitives.Color;
using RColor = Raylib_cs.Color;

namespace Jellmire.Desktop;

using Engine = Jellmire.Engine.Engine;

/// <summary>
/// Draws a frame: the world through the main camera (sprite renderers by sorting order, the
/// outline shader where a material asks for it), then the canvases (sprites, nine-slices, text,
/// clipping), then the immediate-mode GUI commands. Screen points are y-up; the window is y-down.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private readonly Engine engine;
    private readonly FontSet fonts;
    private readonly Dictionary<Sprite, (Texture2D Texture, long LastUsed)> textures = new(ReferenceEqualityComparer.Instance);
    private Texture2D white;
    private Shader outline;
    private bool outlineLoaded, outlineTried; // compiled on the first outlined sprite, not on the way to the first frame
    private int locColor, locThickness, locTexel;
    private long frame;

    public Renderer(Engine engine, FontSet fonts)
    {
        this.engine = engine;
        this.fonts = fonts;
        white = MakeTexture(1, 1, [255, 255, 255, 255]);
    }

    private int H => engine.Screen.Height;

    private Vector2 ToWindow(Vector2 screen) => new(screen.X, H - screen.Y);

    private static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));

    // ---- textures ----

    // Uploads straight from the sprite's bytes: no blank picture made and sent first. A picture
    // of white and clear pixels only (the menu's drifting drops) goes up as gray + alpha, which
    // draws the same at half the memory.
    private static unsafe Texture2D MakeTexture(int w, int h, byte[] rgba)
    {
        Texture2D tex;
        if (AlphaTexture.IsWhiteOrClear(rgba)) tex = AlphaTexture.LoadGrayAlpha(w, h, rgba);
        else
        {
            fixed (byte* px = rgba)
                tex = Raylib.LoadTextureFromImage(new Image { Data = px, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp); // no bleeding of the far edge into this one
        return tex;
    }

    private Texture2D TextureOf(Sprite s)
    {
        if (textures.TryGetValue(s, out var t))
        {
            textures[s] = (t.Texture, frame);
            return t.Texture;
        }
        var tex = MakeTexture(s.Width, s.Height, s.Pixels);
        textures[s] = (tex, frame);
        // The texture holds the picture now: a sprite that can make its bytes again lets them go.
        if (s.DropPixels()) dropped += (long)s.Width * s.Height * 4;
        return tex;
    }

    /// <summary>Makes the texture of one sprite offered ahead of need, so the frame that first shows it does not.</summary>
    public void PrepareAhead()
    {
        // Give back what the dropped bytes of big pictures held, in a frame of its own, instead of
        // keeping it until the collector next gets round to the large-object heap (while the rest
        // waits its turn too). Painting ahead (and the menu's rehearsal) leaves garbage of its own,
        // so the end of that work gives back once more.
        var making = engine.Sprites.IsMakingAhead;
        var aheadEnded = wasMakingAhead && !making;
        wasMakingAhead = making;
        if (dropped < CollectAfterDropped && !aheadEnded)
        {
            if (engine.Sprites.TryTakeAhead(out var s)) TextureOf(s);
            return;
        }
        dropped = 0;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        NativeHeap.GiveBackFreePages();
    }

    private const long CollectAfterDropped = 4 << 20;
    private long dropped; // bytes of sprite pictures let go since the last collection
    private bool wasMakingAhead;

    /// <summary>
    /// Frees textures of sprites nobody drew for a while (replaced icons, old scenes). A texture
    /// whose sprite let its bytes go is the picture's only copy and stays (it costs what the bytes
    /// did): freeing it would mean reading or painting the picture again in the frame that next shows it.
    /// </summary>
    private void EvictUnused()
    {
        if (frame % 300 != 0) return;
        foreach (var (s, (tex, last)) in textures.ToArray())
        {
            if (frame - last < 600 || !s.HoldsPixels) continue;
            Raylib.UnloadTexture(tex);
            textures.Remove(s);
        }
    }

    // ---- shader ----

    private static string ReadShader(string name)
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream("Jellmire.Desktop.Shaders." + name)
                      ?? throw new InvalidOperationException($"Shader source {name} is missing from the build.");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    private void LoadOutlineShader()
    {
        if (outlineTried) return;
        outlineTried = true;
        foreach (var version in new[] { "330", "100" })
        {
            var sh = Raylib.LoadShaderFromMemory(ReadShader($"outline_{version}.vs.glsl"), ReadShader($"outline_{version}.fs.glsl"));
            if (sh.Id != 0 && sh.Id != Rlgl.GetShaderIdDefault())
            {
                outline = sh;
                outlineLoaded = true;
                locColor = Raylib.GetShaderLocation(sh, "outlineColor");
                locThickness = Raylib.GetShaderLocation(sh, "outlineThickness");
                locTexel = Raylib.GetShaderLocation(sh, "texelSize");
                return;
            }
        }
        engine.Log.Error("The sprite outline shader could not be compiled; outlines are not drawn.");
    }

    // ---- quads ----

    /// <summary>A textured quad from window corners (top-left, bottom-left, bottom-right, top-right) and texture coordinates.</summary>
    private static void Quad(uint textureId, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, float u0, float v0, float u1, float v1, RColor c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- the frame ----

    public void DrawFrame()
    {
        frame++;
        Rlgl.DisableBackfaceCulling(); // mirrored sprites and flipped elements keep their faces
        var camera = WorldCamera.Main(engine);
        Raylib.ClearBackground(ToRaylib(camera?.Background ?? EColor.FromBytes(24, 26, 36)));
        if (camera is not null) DrawWorld(camera);
        DrawCanvases();
        if (!engine.Options.AutoGuiPass) engine.RunGuiPass();
        DrawGui();
        EvictUnused();
    }

    private void DrawWorld(WorldCamera camera)
    {
        foreach (var view in SpriteView.InDrawOrder(engine))
        {
            try { DrawSprite(view, camera); }
            catch (Exception ex) { engine.Log.Exception(ex, $"drawing {view}"); }
        }
    }

    private void DrawSprite(SpriteView view, WorldCamera camera)
    {
        var s = view.Sprite!;
        var tex = TextureOf(s);
        var size = s.WorldSize;
        var min = -s.Pivot * size;
        var max = min + size;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        var wantsOutline = view.Material is { } m && m.Shader.Name == ShaderLibrary.SpriteOutline;
        if (wantsOutline) LoadOutlineShader();
        var useOutline = wantsOutline && outlineLoaded;
        var thickness = 0f;
        if (useOutline)
        {
            thickness = Math.Max(0f, view.Material!.FloatFor("_OutlineThickness", view.Overrides));
            // Grow the quad so the band can show outside the sprite's own rectangle.
            var pad = new Vector2(thickness / s.PixelsPerUnit);
            min -= pad;
            max += pad;
            u0 = -thickness / s.Width; u1 = 1 + thickness / s.Width;
            v0 = -thickness / s.Height; v1 = 1 + thickness / s.Height;
        }
        if (view.FlipX) (u0, u1) = (u1, u0);
        if (view.FlipY) (v0, v1) = (v1, v0);
        var m2w = view.Owner.LocalToWorld;
        Vector2 W(float x, float y) => ToWindow(camera.WorldToScreen(Vector3.Transform(new Vector3(x, y, 0), m2w)));
        var color = ToRaylib(view.Color);
        if (useOutline)
        {
            Raylib.BeginShaderMode(outline);
            var oc = view.Material!.ColorFor("_OutlineColor", view.Overrides);
            Raylib.SetShaderValue(outline, locColor, new Vector4(oc.R, oc.G, oc.B, oc.A), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(outline, locThickness, thickness, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(outline, locTexel, new Vector2(1f / s.Width, 1f / s.Height), ShaderUniformDataType.Vec2);
        }
        Quad(tex.Id, W(min.X, max.Y), W(min.X, min.Y), W(max.X, min.Y), W(max.X, max.Y), u0, v0, u1, v1, color);
        if (useOutline) Raylib.EndShaderMode();
    }

    private void DrawCanvases()
    {
        Rect? clip = null;
        foreach (var item in engine.Ui.BuildDrawList())
        {
            if (item.Clip != clip)
            {
                if (clip is not null) Raylib.EndScissorMode();
                clip = item.Clip;
                if (clip is { } c)
                    Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(H - c.YMax), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
            }
            try
            {
                if (item.Kind == UiDrawKind.Text) DrawText(item);
                else DrawQuads(item);
            }
            catch (Exception ex) { engine.Log.Exception(ex, $"drawing {item.Source}"); }
        }
        if (clip is not null) Raylib.EndScissorMode();
    }

    private void DrawQuads(UiDrawItem item)
    {
        if (item.Color.A <= 0f) return;
        var color = ToRaylib(item.Color);
        Texture2D tex;
        float tw = 1, th = 1;
        if (item.Sprite is { } s)
        {
            tex = TextureOf(s);
            tw = s.Width;
            th = s.Height;
        }
        else tex = white;
        foreach (var q in item.Quads)
        {
            var r = q.Local;
            var sp = q.SourcePixels;
            float u0 = sp.X / tw, v0 = sp.Y / th, u1 = sp.XMax / tw, v1 = sp.YMax / th;
            if (item.Sprite is null) (u0, v0, u1, v1) = (0, 0, 1, 1);
            Quad(tex.Id,
                ToWindow(item.ToScreen(new Vector2(r.X, r.YMax))), ToWindow(item.ToScreen(new Vector2(r.X, r.Y))),
                ToWindow(item.ToScreen(new Vector2(r.XMax, r.Y))), ToWindow(item.ToScreen(new Vector2(r.XMax, r.YMax))),
                u0, v0, u1, v1, color);
        }
    }

    private void DrawText(UiDrawItem item)
    {
        var scale = item.ScaleY;
        var rotation = -item.RotationDegrees;
        foreach (var run in item.Runs)
        {
            if (run.Color.A <= 0f || run.Text.Length == 0) continue;
            var px = run.FontSize * scale;
            if (px < 1f) continue;
            var font = fonts.For(run.Bold, run.Italic, px);
            // The line box is 1.2 sizes high; centre the glyphs in it.
            var pos = ToWindow(item.ToScreen(run.TopLeft - new Vector2(0, run.FontSize * 0.1f)));
            // Small font sizes round their glyph advances; spread the difference so the run
            // covers the width layout measured (otherwise a styled piece after it leaves a gap).
            var spacing = fonts.Spacing(px);
            var glyphs = run.Text.Length;
            if (glyphs > 1)
            {
                var wanted = run.Width * item.ScaleX;
                var natural = NaturalWidth(font, run.Text, px, spacing);
                spacing += Math.Clamp((wanted - natural) / (glyphs - 1), -px * 0.1f, px * 0.1f);
            }
            Raylib.DrawTextPro(font, run.Text, pos, Vector2.Zero, rotation, px, spacing, ToRaylib(run.Color));
        }
        if (item.Caret is { } c && Raylib.GetTime() % 1.0 < 0.6)
        {
            Quad(white.Id,
                ToWindow(item.ToScreen(new Vector2(c.X, c.YMax))), ToWindow(item.ToScreen(new Vector2(c.X, c.Y))),
                ToWindow(item.ToScreen(new Vector2(c.XMax, c.Y))), ToWindow(item.ToScreen(new Vector2(c.XMax, c.YMax))),
                0, 0, 1, 1, ToRaylib(item.Color));
        }
    }

    // What the font library measures for a run at a drawn size: asked once per text, font and size.
    private readonly Dictionary<(string Text, uint Font, float Size, float Spacing), float> natural = [];

    private float NaturalWidth(Font font, string text, float px, float spacing)
    {
        var key = (text, font.Texture.Id, px, spacing);
        if (natural.TryGetValue(key, out var w)) return w;
        w = Raylib.MeasureTextEx(font, text, px, spacing).X;
        if (natural.Count >= 8192) natural.Clear(); // sizes that tween and texts that tick must not grow it for ever
        natural[key] = w;
        return w;
    }

    private void DrawGui()
    {
        foreach (var cmd in engine.Gui.Commands)
        {
            var r = cmd.ScreenRect;
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), ToRaylib(cmd.Tint));
        }
    }

    public void Dispose()
    {
        foreach (var (tex, _) in textures.Values) Raylib.UnloadTexture(tex);
        textures.Clear();
        Raylib.UnloadTexture(white);
        if (outlineLoaded) Raylib.UnloadShader(outline);
    }
}
