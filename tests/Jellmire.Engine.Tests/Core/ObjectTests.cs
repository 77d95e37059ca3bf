/*
 * Checks scene objects through a headless engine: when destruction takes effect, what a copy of a
 * template shares and what it gets of its own, tag search, sibling order and orientation. Each
 * test builds a fresh host with Empty and calls host.Frame where engine time has to pass. The
 * nested Callback lets a test act from inside a frame, and Holder carries fields of several kinds
 * so that copying can be checked kind by kind. Probe supplies a journal from which the order of
 * the component steps is read.
 */
using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Engine.Tests.Core;

public class ObjectTests
{
    /// <summary>
    /// The frame time of 0.1 s is part of the arithmetic in the tests: a delay of 0.3 s ends with
    /// the third frame. The scene itself holds nothing, so objects found later were made by the
    /// test.
    /// </summary>
    private static HeadlessHost Empty()
    {
        var host = TestScenes.Host(0.1f);
        host.Register("A", _ => { });
        host.Load("A");
        return host;
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame_and_destroyed_refs_compare_equal_to_null()
    {
        var host = Empty();
        var e = host.Engine;
        var parent = e.CreateObject("parent");
        var child = e.CreateObject("child", parent);
        var probe = child.Add<Probe>();
        // Taken out beforehand, because the probe counts as null once it is destroyed while its
        // journal is still to be read.
        var journal = probe.journal;
        SceneObject? stillThere = null;
        var counted = -1;
        var killer = e.CreateObject("killer").Add<Callback>();
        // Looks at the parent right after Destroy, inside the same frame, where the child must
        // still be found and counted.
        killer.onFrame = () =>
        {
            killer.Destroy(parent);
            stillThere = parent.FindChild("child");
            counted = parent.ChildCount;
            // Runs once; the second Frame below would otherwise call FindChild on a parent that is
            // already gone.
            killer.onFrame = null;
        };
        host.Frame();

        Assert.NotNull(stillThere);
        Assert.Equal(1, counted);
        Assert.True(parent == null);
        Assert.True(child == null);
        Assert.True(probe == null);
        // The variable still refers to the old instance, so the equality with null above comes
        // from the type's own == operator and not from a cleared reference.
        Assert.False(ReferenceEquals(probe, null));
        // The probe has no label, so its entries read ".disable" and ".destroy"; the dot is
        // trimmed and the other steps are filtered out to leave just the order of these two.
        Assert.Equal(["disable", "destroy"], journal.Select(s => s.TrimStart('.')).Where(s => s is "disable" or "destroy"));
        Assert.Null(e.FindObject("parent"));
        Assert.Throws<MissingObjectException>(() => parent!.SetActive(true));
        e.Destroy(parent); // a second destroy of a gone object is harmless
        host.Frame();
    }

    [Fact]
    public void Delayed_destruction_counts_scaled_time_and_the_earlier_removal_wins()
    {
        var host = Empty();
        var e = host.Engine;
        var a = e.CreateObject("a");
        var b = e.CreateObject("b");
        e.Destroy(a, 0.3f);
        e.Destroy(b, 1.0f);
        // A second, shorter delay replaces nothing: both entries for b stand, and the one at 0.2 s
        // is reached first.
        e.Destroy(b, 0.2f);
        host.Frame();
        Assert.False(a == null);
        host.Frame();
        Assert.False(a == null);
        Assert.True(b == null);
        // Scaled time stands at 0.2 s here. Ten frames at scale zero add nothing, so a survives
        // them, and one more frame at scale one brings it to its 0.3 s.
        e.Time.TimeScale = 0f;
        host.Frames(10);
        Assert.False(a == null);
        e.Time.TimeScale = 1f;
        host.Frame();
        Assert.True(a == null);
        host.Frames(10); // the later entry for b finds nothing to do
    }

    private sealed class Callback : Component
    {
        public Action? onFrame;
        protected internal override void OnFrame() => onFrame?.Invoke();
    }

    /// <summary>
    /// Each field stands for one case of copying: a reference into the template, a reference out of
    /// it, a list, an array, a plain value, a bound event, and private fields with and without the
    /// SceneField attribute.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? inside;
        public Holder? sibling;
        public SceneObject? outside;
        public List<SceneObject> list = [];
        public SceneObject[] array = [];
        public int number;
        /// <summary>
        /// A private field is carried into a copy because of the attribute; notCopied lacks it and
        /// comes out of the copy with its initial value.
        /// </summary>
        [SceneField] private string secret = "";
        private string notCopied = "";
        public SceneEvent clicked = new();
        public List<string> calls = [];
        public string Secret { get => secret; set => secret = value; }
        public string NotCopied { get => notCopied; set => notCopied = value; }
        /// <summary>
        /// The copy's part has the same name as the template's, so a test tells the two apart by
        /// whose calls list has grown, not by the text in it.
        /// </summary>
        public void Hit() => calls.Add(Owner.Name);
    }

    [Fact]
    public void A_copy_is_deep_and_points_internal_references_into_itself()
    {
        var host = Empty();
        var e = host.Engine;
        var outside = e.CreateObject("outside");
        var template = e.CreateTemplate("enemy");
        template.Tag = "Trap";
        template.Layer = TestLayers.Enemy;
        var part = e.CreateTemplate("part", template);
        part.LocalPosition = new Vector3(0, 2, 0);
        var h = template.Add<Holder>();
        var partHolder = part.Add<Holder>();
        h.inside = part; h.sibling = partHolder; h.outside = outside;
        h.list = [part, outside]; h.array = [template];
        h.number = 7; h.Secret = "kept"; h.NotCopied = "dropped";
        // Bound to the template's own part by method name; a copy has to aim this call at the
        // Holder on its copied part.
        h.clicked.Bind(partHolder, nameof(Holder.Hit));

        var container = e.CreateObject("container");
        container.Position = new Vector3(10, 0, 0);
        // The position is a world position: under a container at x = 10 the copy still stands at
        // (3, 4, 0), and its part, 2 above it locally, at (3, 6, 0).
        var copy = e.Copy(template, new Vector3(3, 4, 0), Quaternion.Identity, container);
        var ch = copy.Get<Holder>()!;

        Assert.Same(container, copy.Parent);
        Assert.Equal(new Vector3(3, 4, 0), copy.Position);
        Assert.Equal(new Vector3(3, 6, 0), copy.FindChild("part")!.Position);
        Assert.Equal(("Trap", TestLayers.Enemy), (copy.Tag, copy.Layer));
        Assert.Same(copy.FindChild("part"), ch.inside);
        Assert.Same(copy.FindChild("part")!.Get<Holder>(), ch.sibling);
        Assert.Same(outside, ch.outside);
        // References are decided element by element: the part is swapped for its copy while the
        // outside object stays the same one, in the same order.
        Assert.Equal([copy.FindChild("part")!, outside], ch.list);
        Assert.NotSame(h.list, ch.list);
        Assert.Same(copy, ch.array[0]);
        Assert.Equal((7, "kept", ""), (ch.number, ch.Secret, ch.NotCopied));

        ch.clicked.Invoke();
        Assert.Equal(["part"], copy.FindChild("part")!.Get<Holder>()!.calls);
        Assert.Empty(partHolder.calls);
        Assert.True(template.IsTemplate && !copy.IsTemplate);
        Assert.DoesNotContain(e.FindActiveWithTag("Trap"), o => o.IsTemplate);
    }

    [Fact]
    public void Copies_made_one_after_another_share_nothing_with_the_template_or_with_each_other()
    {
        var host = Empty();
        var e = host.Engine;
        var other = e.CreateTemplate("other");
        var template = e.CreateTemplate("entry");
        var part = e.CreateTemplate("part", template);
        var partHolder = part.Add<Holder>();
        var h = template.Add<Holder>();
        h.inside = part; h.sibling = partHolder; h.outside = other;
        h.list = [part, other];
        h.clicked.Bind(partHolder, nameof(Holder.Hit));

        // Enough copies for the type's copy to be compiled part of the way through; a copy of
        // another template in between must not leave its objects behind for the next entry.
        var copies = new List<SceneObject>();
        for (var i = 0; i < 40; i++)
        {
            copies.Add(e.Copy(template));
            // Falls between the 21st and the 22nd copy of the entry. Since the entry refers to
            // other as an outside object, a mapping left over from this call would put the wrong
            // object into the later copies.
            if (i == 20) e.Copy(other);
        }

        foreach (var copy in copies)
        {
            var ch = copy.Get<Holder>()!;
            var copiedPart = copy.FindChild("part")!;
            Assert.Same(copiedPart, ch.inside);
            Assert.Same(copiedPart.Get<Holder>(), ch.sibling);
            Assert.Same(other, ch.outside);
            Assert.Equal([copiedPart, other], ch.list);
        }
        // The template's Holder joins the 40 copies, so the two counts below must reach 41
        // different lists and 41 different events.
        var holders = copies.Select(c => c.Get<Holder>()!).Append(h).ToArray();
        Assert.Equal(holders.Length, holders.Select(x => x.list).Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.Equal(holders.Length, holders.Select(x => x.clicked).Distinct(ReferenceEqualityComparer.Instance).Count());

        // A listener or a list change on one copy reaches no other copy and not the template.
        var heard = 0;
        holders[0].clicked.AddListener(() => heard++);
        holders[0].list.Add(copies[1]);
        // The call bound with Bind must reach the part of copy 1, while the listener added to copy
        // 0 stays silent.
        holders[1].clicked.Invoke();
        Assert.Equal(0, heard);
        Assert.Equal(["part"], copies[1].FindChild("part")!.Get<Holder>()!.calls);
        Assert.Empty(copies[0].FindChild("part")!.Get<Holder>()!.calls);
        Assert.Empty(partHolder.calls);
        Assert.Equal(2, h.list.Count);
        Assert.Equal(2, holders[1].list.Count);
        // The template's event does have a bound call, so a count of zero also shows that bound
        // calls are not counted as listeners.
        Assert.Equal(0, h.clicked.ListenerCount);
    }

    [Fact]
    public void A_copy_runs_its_creation_step_inside_the_call_and_starts_before_its_first_frame()
    {
        var host = Empty();
        var e = host.Engine;
        var template = e.CreateTemplate("t");
        // The label is set on the template before the copy is made, so it must already be in place
        // when the copy's OnCreate writes "t.create".
        template.Add<Probe>().label = "t";
        var copy = e.Copy(template, Vector3.Zero, Quaternion.Identity);
        var journal = copy.Get<Probe>()!.journal;
        Assert.Equal(["t.create", "t.enable"], journal);
        host.Frame();
        // Start is the third entry, directly after create and enable, and so comes ahead of the
        // first frame entry.
        Assert.Equal("t.start", journal[2]);
        Assert.Contains("t.frame", journal);

        var under = e.CopyUnder(template, copy);
        Assert.Same(copy.Children[^1], under);
    }

    [Fact]
    public void Tag_search_finds_only_active_objects_carrying_the_exact_tag_at_that_moment()
    {
        var host = Empty();
        var e = host.Engine;
        var shown = e.CreateObject("shown"); shown.Tag = "Cherry";
        var hidden = e.CreateObject("hidden"); hidden.Tag = "Cherry"; hidden.SetActive(false);
        // The object inside is active itself but sits under an inactive panel; switching the panel
        // on is enough for the search to find it.
        var panel = e.CreateObject("panel"); panel.SetActive(false);
        var inside = e.CreateObject("inside", panel); inside.Tag = "Cherry";
        // Differs from the searched tag in its first letter's case alone, which is enough to be
        // left out.
        var other = e.CreateObject("other"); other.Tag = "cherry";
        Assert.Equal([shown], e.FindActiveWithTag("Cherry"));
        panel.SetActive(true);
        Assert.Equal([shown, inside], e.FindActiveWithTag("Cherry"));
    }

    [Fact]
    public void Hierarchy_order_moves_and_world_placement_survive_reparenting()
    {
        var host = Empty();
        var e = host.Engine;
        var group = e.CreateObject("group");
        var kids = new[] { "a", "b", "c", "d" }.Select(n => e.CreateObject(n, group)).ToArray();
        kids[2].MoveToFirst();
        Assert.Equal(["c", "a", "b", "d"], group.Children.Select(c => c.Name));
        Assert.Equal(0, kids[2].SiblingIndex);

        var holder = e.CreateObject("holder");
        holder.Position = new Vector3(5, 5, 0);
        holder.RotationZ = 90;
        var item = e.CreateObject("item");
        item.Position = new Vector3(6, 5, 0);
        // Keeps the world placement, so the local values are worked out anew: the world offset (1,
        // 0) becomes (0, −1) locally, and the holder's 90 degrees are cancelled by a local turn.
        item.SetParent(holder);
        Assert.Equal(6f, item.Position.X, 4);
        Assert.Equal(5f, item.Position.Y, 4);
        Assert.Equal(-1f, item.LocalPosition.Y, 4); // +x of the world is −y in the turned frame
        Assert.Equal(0f, item.RotationZ, 3);
    }

    [Fact]
    public void Axes_and_look_at_follow_the_world_up()
    {
        var host = Empty();
        var o = host.Engine.CreateObject("o");
        // A quarter turn counter-clockwise takes right from +x to +y and up from +y to −x.
        o.RotationZ = 90;
        Assert.Equal(0f, o.Right.X, 5);
        Assert.Equal(1f, o.Right.Y, 5);
        Assert.Equal(-1f, o.Up.X, 5);

        o.Rotation = Quaternion.Identity;
        o.LookAt(new Vector3(5, 0, 0));
        Assert.Equal(1f, o.Forward.X, 5);
        Assert.Equal(1f, o.Up.Y, 5);
        var before = o.Rotation;
        o.LookAt(o.Position);                 // on itself: keep the rotation
        Assert.Equal(before, o.Rotation);
    }

    public static TheoryData<Vector3, float> LookDirections()
    {
        var data = new TheoryData<Vector3, float>();
        // Six axis directions and three that are nearly vertical, where forward and world up
        // almost line up and a cross product of the two gets close to zero. With three start
        // angles this makes 27 cases.
        Vector3[] dirs =
        [
            Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ,
            new(0.0004f, 1f, 0f), new(0f, -1f, 0.0007f), new(0.003f, 1f, 0f),
        ];
        foreach (var d in dirs)
            foreach (var startZ in new[] { 0f, 90f, 180f })
                data.Add(d, startZ);
        return data;
    }

    [Theory]
    [MemberData(nameof(LookDirections))]
    public void Look_at_points_the_forward_axis_at_the_point_in_every_direction(Vector3 dir, float startZ)
    {
        var host = Empty();
        var o = host.Engine.CreateObject("o");
        // Away from the origin, so that aiming at the bare point instead of the offset from the
        // object would show.
        o.Position = new Vector3(2, -3, 0);
        // Start from a turn in the play plane and from a pitch toward world up.
        foreach (var start in new[] { VectorMath.RotationZ(startZ), VectorMath.FromEuler(-90, 0, startZ) })
        {
            o.Rotation = start;
            // Seven times the direction, as the distance to the point must not matter.
            o.LookAt(o.Position + dir * 7f);
            var want = Vector3.Normalize(dir);
            // A NaN from a degenerate direction fails here too, because a comparison with NaN is
            // false.
            Assert.True(Vector3.Distance(want, o.Forward) < 1e-5f, $"forward {o.Forward}, want {want}");
            // Right forward alone would not do: the axes must stay perpendicular and the
            // quaternion of unit length, or the rotation would skew or scale what it is applied
            // to.
            Assert.Equal(0f, Vector3.Dot(o.Forward, o.Up), 5);
            Assert.Equal(0f, Vector3.Dot(o.Forward, o.Right), 5);
            Assert.Equal(1f, o.Rotation.Length(), 5);
        }
    }
}
