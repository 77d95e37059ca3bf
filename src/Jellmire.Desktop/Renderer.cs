using System.Numerics;
using System.Reflection;
using System.Runtime;
using System.Runtime.InteropServices;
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
/// The world's and the canvases' draws are queued first and handed over batched by texture and
/// state (<see cref="DrawBatcher"/>); a draw that cannot colour a pixel (off the window, clipped
/// away, collapsed to a line, fully transparent) is left out.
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

    // Every megabyte: the pictures up as textures otherwise sit in the heap beside them at the start's peak.
    private const long CollectAfterDropped = 1 << 20;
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

    // ---- the frame's queue ----

    /// <summary>A quad in window coordinates, corners in the order <see cref="Quad"/> takes them.</summary>
    private readonly record struct WindowQuad(Vector2 TL, Vector2 BL, Vector2 BR, Vector2 TR, float U0, float V0, float U1, float V1)
    {
        // All corners on one column or one row: both triangles are empty, whatever the rounding.
        public bool IsFlat => (TL.X == BL.X && TL.X == BR.X && TL.X == TR.X) || (TL.Y == BL.Y && TL.Y == BR.Y && TL.Y == TR.Y);
    }

    /// <summary>What one queued draw hands over: a run of quads of one texture and colour, or a run of text.</summary>
    private struct DrawCommand
    {
        public uint Texture;
        public int State;
        public RColor Color;
        public int FirstQuad, QuadCount;
        public string? Text;
        public Font Font;
        public Vector2 Position;
        public float Rotation, Size, Spacing;
    }

    /// <summary>The outline shader's settings for a sprite.</summary>
    private readonly record struct OutlineSettings(Vector4 Color, float Thickness, Vector2 Texel);

    /// <summary>The GL state a draw needs besides its texture: a scissor box, the outline shader. Default: neither.</summary>
    private readonly record struct DrawState(PixelBox? Scissor, OutlineSettings? Outline);

    private readonly DrawBatcher batcher = new();
    private readonly List<DrawCommand> commands = [];
    private readonly List<WindowQuad> quads = [];
    private readonly List<DrawState> states = [];
    private PixelBox window;

    private int StateOf(in DrawState state)
    {
        var i = states.IndexOf(state);
        if (i >= 0) return i;
        states.Add(state);
        return states.Count - 1;
    }

    // In whole window pixels: the clip's top-left corner rounded down, its size rounded up.
    private PixelBox ScissorOf(Rect c)
    {
        int x = (int)MathF.Floor(c.X), y = (int)MathF.Floor(H - c.YMax);
        return new(x, y, x + (int)MathF.Ceiling(c.Width), y + (int)MathF.Ceiling(c.Height));
    }

    /// <summary>Queues the quads added since <paramref name="firstQuad"/> as one draw, unless they colour nothing.</summary>
    private void QueueQuads(uint texture, in DrawState state, RColor color, int firstQuad)
    {
        var count = quads.Count - firstQuad;
        if (color.A == 0 || count == 0)
        {
            quads.RemoveRange(firstQuad, count);
            return;
        }
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var q in CollectionsMarshal.AsSpan(quads)[firstQuad..])
        {
            foreach (var v in (ReadOnlySpan<Vector2>)[q.TL, q.BL, q.BR, q.TR])
            {
                minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X);
                minY = MathF.Min(minY, v.Y); maxY = MathF.Max(maxY, v.Y);
            }
        }
        if (!Queue(texture, state, PixelBox.Around(minX, minY, maxX, maxY), new DrawCommand { Color = color, FirstQuad = firstQuad, QuadCount = count }))
            quads.RemoveRange(firstQuad, count);
    }

    private void AddQuad(in WindowQuad q)
    {
        if (!q.IsFlat) quads.Add(q);
    }

    // Left out when nothing of it lands in the window or its scissor box; a scissor box that
    // holds all it can reach clips nothing, and is not asked for.
    private bool Queue(uint texture, DrawState state, PixelBox reach, DrawCommand command)
    {
        if (state.Scissor is { } scissor)
        {
            if (reach.Intersect(scissor) == reach) state = state with { Scissor = null };
            else reach = reach.Intersect(scissor);
        }
        reach = reach.Intersect(window);
        if (reach.IsEmpty) return false;
        command.Texture = texture;
        command.State = StateOf(state);
        batcher.Add(texture, command.State, reach);
        commands.Add(command);
        return true;
    }

    private void DrawQueued()
    {
        var current = 0;
        foreach (var id in batcher.Order())
        {
            var c = commands[id];
            if (c.State != current) Switch(states[current], states[current = c.State]);
            if (c.Text is { } text) Raylib.DrawTextPro(c.Font, text, c.Position, Vector2.Zero, c.Rotation, c.Size, c.Spacing, c.Color);
            else
                foreach (var q in CollectionsMarshal.AsSpan(quads).Slice(c.FirstQuad, c.QuadCount))
                    Quad(c.Texture, q.TL, q.BL, q.BR, q.TR, q.U0, q.V0, q.U1, q.V1, c.Color);
        }
        if (current != 0) Switch(states[current], states[0]);
    }

    // Each change hands the draws so far to the GL: a new scissor box, or the outline shader's settings.
    private void Switch(DrawState from, DrawState to)
    {
        if (from.Scissor != to.Scissor)
        {
            if (from.Scissor is not null) Raylib.EndScissorMode();
            if (to.Scissor is { } s) Raylib.BeginScissorMode(s.X0, s.Y0, s.X1 - s.X0, s.Y1 - s.Y0);
        }
        if (from.Outline == to.Outline) return;
        if (to.Outline is { } o)
        {
            if (from.Outline is null) Raylib.BeginShaderMode(outline);
            else Rlgl.DrawRenderBatchActive(); // the draws so far keep the settings they were queued with
            Raylib.SetShaderValue(outline, locColor, o.Color, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(outline, locThickness, o.Thickness, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(outline, locTexel, o.Texel, ShaderUniformDataType.Vec2);
        }
        else Raylib.EndShaderMode();
    }

    // ---- the frame ----

    public void DrawFrame()
    {
        frame++;
        Rlgl.DisableBackfaceCulling(); // mirrored sprites and flipped elements keep their faces
        var camera = WorldCamera.Main(engine);
        Raylib.ClearBackground(ToRaylib(camera?.Background ?? EColor.FromBytes(24, 26, 36)));
        window = new PixelBox(0, 0, engine.Screen.Width, H);
        batcher.Clear();
        commands.Clear();
        quads.Clear();
        states.Clear();
        states.Add(default);
        if (camera is not null) QueueWorld(camera);
        QueueCanvases();
        DrawQueued();
        if (!engine.Options.AutoGuiPass) engine.RunGuiPass();
        DrawGui();
        EvictUnused();
    }

    /// <summary>Draws and batches handed over in the last frame, for the frame report.</summary>
    public (int Draws, int Batches) LastFrame => (batcher.Count, batcher.Batches);

    private void QueueWorld(WorldCamera camera)
    {
        foreach (var view in SpriteView.InDrawOrder(engine))
        {
            try { QueueSprite(view, camera); }
            catch (Exception ex) { engine.Log.Exception(ex, $"drawing {view}"); }
        }
    }

    private void QueueSprite(SpriteView view, WorldCamera camera)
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
        var state = default(DrawState);
        if (useOutline)
        {
            var oc = view.Material!.ColorFor("_OutlineColor", view.Overrides);
            state = new DrawState(null, new OutlineSettings(new Vector4(oc.R, oc.G, oc.B, oc.A), thickness, new Vector2(1f / s.Width, 1f / s.Height)));
        }
        var first = quads.Count;
        AddQuad(new WindowQuad(W(min.X, max.Y), W(min.X, min.Y), W(max.X, min.Y), W(max.X, max.Y), u0, v0, u1, v1));
        QueueQuads(tex.Id, state, ToRaylib(view.Color), first);
    }

    private void QueueCanvases()
    {
        foreach (var item in engine.Ui.BuildDrawList())
        {
            try
            {
                var state = new DrawState(item.Clip is { } c ? ScissorOf(c) : null, null);
                if (item.Kind == UiDrawKind.Text) QueueText(item, state);
                else QueueItemQuads(item, state);
            }
            catch (Exception ex) { engine.Log.Exception(ex, $"drawing {item.Source}"); }
        }
    }

    private void QueueItemQuads(UiDrawItem item, in DrawState state)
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
        var first = quads.Count;
        foreach (var q in item.Quads)
        {
            var r = q.Local;
            var sp = q.SourcePixels;
            float u0 = sp.X / tw, v0 = sp.Y / th, u1 = sp.XMax / tw, v1 = sp.YMax / th;
            if (item.Sprite is null) (u0, v0, u1, v1) = (0, 0, 1, 1);
            AddQuad(new WindowQuad(
                ToWindow(item.ToScreen(new Vector2(r.X, r.YMax))), ToWindow(item.ToScreen(new Vector2(r.X, r.Y))),
                ToWindow(item.ToScreen(new Vector2(r.XMax, r.Y))), ToWindow(item.ToScreen(new Vector2(r.XMax, r.YMax))),
                u0, v0, u1, v1));
        }
        QueueQuads(tex.Id, state, color, first);
    }

    private void QueueText(UiDrawItem item, in DrawState state)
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
            var color = ToRaylib(run.Color);
            if (color.A == 0) continue;
            var reach = TextReach(font, run.Text, pos, rotation, px, spacing);
            Queue(font.Texture.Id, state, reach, new DrawCommand
            {
                Color = color, Text = run.Text, Font = font, Position = pos, Rotation = rotation, Size = px, Spacing = spacing,
            });
        }
        if (item.Caret is { } c && Raylib.GetTime() % 1.0 < 0.6)
        {
            var first = quads.Count;
            AddQuad(new WindowQuad(
                ToWindow(item.ToScreen(new Vector2(c.X, c.YMax))), ToWindow(item.ToScreen(new Vector2(c.X, c.Y))),
                ToWindow(item.ToScreen(new Vector2(c.XMax, c.Y))), ToWindow(item.ToScreen(new Vector2(c.XMax, c.YMax))),
                0, 0, 1, 1));
            QueueQuads(white.Id, state, ToRaylib(item.Color), first);
        }
    }

    private readonly GlyphReach glyphReach = new();

    /// <summary>The pixels a line of text can reach: its glyph quads' box, turned about the point it is drawn at.</summary>
    private PixelBox TextReach(Font font, string text, Vector2 pos, float rotation, float px, float spacing)
    {
        if (glyphReach.Of(font, text, px, spacing) is not { } box) return PixelBox.Everywhere;
        var (x0, y0, x1, y1) = box;
        if (rotation == 0) return PixelBox.Around(pos.X + x0, pos.Y + y0, pos.X + x1, pos.Y + y1);
        // Turned: whichever way, the quads stay within the box's farthest corner from that point.
        var r = MathF.Sqrt(MathF.Max(x0 * x0, x1 * x1) + MathF.Max(y0 * y0, y1 * y1));
        return PixelBox.Around(pos.X - r, pos.Y - r, pos.X + r, pos.Y + r);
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
