using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Bench.UI;

using Engine = Jellmire.Engine.Engine;

/// <summary>Canvases of known shapes for the UI benchmarks, on a headless 1920 x 1080 screen (scale 1).</summary>
internal static class UiScenes
{
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    public static HeadlessHost Host() => new(1920, 1080);

    /// <summary>
    /// The UI's share of a frame: input applied (hit tests, pointer delivery), layout, button
    /// states, then the draw list. Without the engine's component loop, which is measured apart.
    /// </summary>
    public static int UiFrame(Engine engine)
    {
        var ui = (IEngineSystem)engine.Ui;
        ui.FrameBegin();
        ui.AfterRoutines();
        ui.FrameEnd();
        return engine.Ui.BuildDrawList().Count;
    }

    /// <summary>
    /// Fitting columns nested <paramref name="depth"/> deep: each holds a bar and the next column, the
    /// innermost holds a bar only (2 × depth + 1 elements). Returns the innermost bar.
    /// </summary>
    public static UiElement NestedColumns(Engine engine, int depth)
    {
        var canvas = engine.AddCanvas("Canvas");
        var parent = canvas;
        UiElement? bar = null;
        for (var i = 0; i < depth; i++)
        {
            var col = parent.AddElement($"Column{i}", new Vector2(600, 0), anchor: new Vector2(0.5f, 1f), pivot: new Vector2(0.5f, 1f));
            var layout = col.Owner.Add<ColumnLayout>();
            layout.FitToContent = true;
            layout.Spacing = 2;
            layout.Padding = Padding.All(1);
            bar = col.Owner.AddImage($"Bar{i}", new Vector2(500, 10), Color.White).Element;
            parent = col.Owner;
        }
        bar = parent.AddImage("Leaf", new Vector2(500, 10), Color.White).Element;
        return bar;
    }

    /// <summary>One panel with 999 images placed freely: 1,000 elements side by side.</summary>
    public static UiElement Flat(Engine engine)
    {
        var canvas = engine.AddCanvas("Canvas");
        var panel = canvas.AddImage("Panel", new Vector2(1800, 1000), Grey);
        for (var i = 0; i < 999; i++)
            panel.Owner.AddImage($"Dot{i}", new Vector2(30, 30), Color.White, at: new Vector2(-870 + i % 50 * 35, -480 + i / 50 * 48),
                                 anchor: new Vector2(0.5f, 0.5f));
        return panel.Element;
    }

    /// <summary>1,000 images each inside the one before, every one stretched over its parent less a small inset.</summary>
    public static UiElement Deep(Engine engine)
    {
        var canvas = engine.AddCanvas("Canvas");
        var outer = canvas.AddImage("Outer", new Vector2(1800, 1000), Grey);
        var parent = outer.Owner;
        for (var i = 1; i < 1000; i++)
        {
            var img = parent.AddImage($"Ring{i}", Vector2.Zero, i % 2 == 0 ? Color.White : Color.Black);
            img.Element.Stretch(0.4f);
            parent = img.Owner;
        }
        return outer.Element;
    }

    /// <summary>A grid panel of 333 cells, each a button-like image with a label and an icon: 1,000 elements.</summary>
    public static UiElement Grid(Engine engine)
    {
        var canvas = engine.AddCanvas("Canvas");
        var panel = canvas.AddImage("Shop", new Vector2(1800, 1000), Grey);
        var grid = panel.Owner.Add<GridLayout>();
        grid.CellSize = new Vector2(80, 50);
        grid.CellSpacing = new Vector2(4, 4);
        grid.Padding = Padding.All(8);
        for (var i = 0; i < 333; i++)
        {
            var cell = panel.Owner.AddImage($"Cell{i}", Vector2.Zero, Color.White);
            cell.Owner.AddLabel("Price", $"{i * 7} GX", new Vector2(70, 24), fontSize: 18, at: new Vector2(0, -10));
            cell.Owner.AddImage("Icon", new Vector2(20, 20), Color.Red, at: new Vector2(0, 12));
        }
        return panel.Element;
    }

    /// <summary>A menu-like canvas of 200 elements: panels, buttons with labels, fields and a list.</summary>
    public static void Menu200(Engine engine)
    {
        var canvas = engine.AddCanvas("Canvas");
        var sprite = new Sprite("panel", 30, 30, new byte[30 * 30 * 4], border: new SliceBorder(10, 10, 10, 10));
        var root = canvas.AddImage("Backdrop", new Vector2(1900, 1060), Grey, sprite, ImageMode.Sliced);
        var list = root.Owner.AddElement("List", new Vector2(600, 0), anchor: new Vector2(0.25f, 1f), pivot: new Vector2(0.5f, 1f));
        var col = list.Owner.Add<ColumnLayout>();
        col.FitToContent = true;
        col.Spacing = 6;
        var count = 2;
        for (var i = 0; count < 200; i++)
        {
            var row = list.Owner.AddButton($"Row{i}", $"Friend number {i} is online", new Vector2(560, 40), sprite: sprite, fontSize: 22);
            count += 2;
            if (count < 200 && i % 3 == 0)
            {
                root.Owner.AddRichLabel($"Note{i}", $"<b>Wave {i}</b> of <color=#FF8800>10</color>", new Vector2(300, 40), fontSize: 24,
                                        at: new Vector2(400, 500 - i * 12));
                count++;
            }
            if (count < 200 && i % 5 == 0)
            {
                root.Owner.AddTextInput($"Field{i}", "Email", new Vector2(400, 50), sprite: sprite, at: new Vector2(500, -400 + i * 5));
                count += 3;
            }
            _ = row;
        }
    }
}
