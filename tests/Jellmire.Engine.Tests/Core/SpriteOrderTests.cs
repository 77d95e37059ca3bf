/*
 * Checks the order in which SpriteView.InDrawOrder returns the views of an engine. View builds a
 * named object with a sprite, and Names turns the current order into names, asked again after
 * every change.
 */
using Jellmire.Engine;

namespace Jellmire.Engine.Tests.Core;

public class SpriteOrderTests
{
    /// <summary>
    /// 2 × 2 pixels at 4 bytes each make the 16 bytes.
    /// </summary>
    private static readonly Sprite Dot = new("dot", 2, 2, new byte[16]);

    private static SpriteView View(Engine engine, string name, int order, SceneObject? parent = null)
    {
        var v = engine.CreateObject(name, parent).Add<SpriteView>();
        v.Sprite = Dot;
        v.SortingOrder = order;
        return v;
    }

    private static string[] Names(Engine engine) => SpriteView.InDrawOrder(engine).Select(v => v.Owner.Name).ToArray();

    [Fact]
    public void The_draw_order_follows_later_changes_of_sorting_order_hierarchy_and_visibility()
    {
        var engine = new HeadlessHost().Engine;
        var a = View(engine, "A", 0);
        var b = View(engine, "B", 0);
        var c = View(engine, "C", 0);
        Assert.Equal(["A", "B", "C"], Names(engine));

        a.SortingOrder = 2; // a field: seen without any notice
        Assert.Equal(["B", "C", "A"], Names(engine));

        c.Owner.MoveToFirst(); // ties follow the hierarchy
        Assert.Equal(["C", "B", "A"], Names(engine));

        b.Owner.SetParent(c.Owner); // a child draws after its parent among equals
        Assert.Equal(["C", "B", "A"], Names(engine));
        c.Owner.SetActive(false);
        Assert.Equal(["A"], Names(engine));

        c.Owner.SetActive(true);
        // A view without a sprite drops out of the list.
        b.Sprite = null;
        // Order −1 puts the child ahead of its parent, since hierarchy decides just among equal
        // orders.
        var d = View(engine, "D", -1, c.Owner);
        engine.Destroy(a.Owner);
        // Destroy takes effect at the end of a step, so A needs this one to be gone.
        engine.Step(0.02f);
        Assert.Equal(["D", "C"], Names(engine));
    }
}
