/*
 * Tests the parts around the UI: the world camera, sprite rendering and its shader overrides,
 * trigger animation, and device services such as links, identifier and orientation. The tests run
 * on a HeadlessHost without a window and share no state, as each creates its own host. Where time
 * matters, the host gets a fixed frame time, so a number of frames stands for an exact duration.
 */
using System.Numerics;

namespace Jellmire.Engine.Tests.UI;

public class WorldAndDeviceTests
{
    /// <summary>
    /// The view is twice HalfHeight tall, so 720 / 10 gives 72 pixels per unit. The point (11, 7)
    /// is 1 right and 2 up of the camera, which gives +72 and +144 from the screen centre; screen y
    /// grows upwards.
    /// </summary>
    [Fact]
    public void The_camera_maps_world_to_screen_and_back()
    {
        var host = new HeadlessHost(1280, 720);
        var cam = host.Engine.CreateObject("Camera");
        cam.Position = new Vector3(10, 5, -10);
        var c = cam.Add<WorldCamera>();
        c.HalfHeight = 5f; // 72 px per unit

        Assert.Equal(new Vector2(640, 360), c.WorldToScreen(new Vector3(10, 5, 0)));
        Assert.Equal(new Vector2(640 + 72, 360 + 144), c.WorldToScreen(new Vector3(11, 7, 0)));
        var back = c.ScreenToWorld(new Vector2(100, 650));
        var again = c.WorldToScreen(back);
        Assert.Equal(100f, again.X, 3);
        Assert.Equal(650f, again.Y, 3);

        cam.RotationZ = 90;
        var turned = c.WorldToScreen(new Vector3(11, 5, 0)); // world right looks like screen down
        Assert.Equal(640f, turned.X, 3);
        Assert.Equal(360f - 72f, turned.Y, 3);
        Assert.Same(c, WorldCamera.Main(host.Engine));
    }

    /// <summary>
    /// Overrides belong to the renderer and not to the material: FloatFor takes the view's
    /// Overrides as an argument and must prefer them to the material's own value.
    /// </summary>
    [Fact]
    public void The_outline_material_is_found_by_name_and_renderer_overrides_round_trip()
    {
        var engine = new HeadlessHost().Engine;
        var shader = engine.Shaders.Lookup("Custom/SpriteOutlineShader");
        Assert.NotNull(shader);
        Assert.Null(engine.Shaders.Lookup("Custom/Missing"));
        var view = engine.CreateObject("Slime").Add<SpriteView>();
        view.Material = new RenderMaterial(shader);

        var block = new ShaderValues();
        view.ReadProperties(block);
        block.SetColor("_OutlineColor", Color.Cyan);
        block.SetFloat("_OutlineThickness", 3f);
        view.WriteProperties(block);
        // Emptying the block after the write shows that the view keeps its own values; if it held
        // on to this block, the reads below would find nothing.
        block.Clear();

        var again = new ShaderValues();
        view.ReadProperties(again);
        Assert.Equal(Color.Cyan, again.GetColor("_OutlineColor"));
        Assert.Equal(3f, view.Material.FloatFor("_OutlineThickness", view.Overrides));
        view.Material = null; // allowed: a renderer without a material
        Assert.Null(view.Material);
    }

    /// <summary>
    /// Added out of order on purpose. The result follows SortingOrder, -1 then 0 then 5, and leaves
    /// out the disabled view.
    /// </summary>
    [Fact]
    public void Sprite_renderers_draw_by_sorting_order_and_skip_hidden_ones()
    {
        var engine = new HeadlessHost().Engine;
        // Four bytes per pixel: 2 x 2 x 4 = 16.
        var sprite = new Sprite("dot", 2, 2, new byte[16]);
        SpriteView Add(string name, int order)
        {
            var v = engine.CreateObject(name).Add<SpriteView>();
            v.Sprite = sprite;
            v.SortingOrder = order;
            return v;
        }
        Add("Front", 5);
        Add("Back", -1);
        Add("Middle", 0).Enabled = false;
        Add("Ground", 0);
        Assert.Equal(["Back", "Ground", "Front"], SpriteView.InDrawOrder(engine).Select(v => v.Owner.Name));
    }

    /// <summary>
    /// The Play clip lasts 0.2 s: two pictures of 0.1 s each, with the scale going from 1 to 2.
    /// After one frame it is halfway, at the second picture and scale 1.5; two more frames pass the
    /// end and bring back the idle sprite and scale 1.
    /// </summary>
    [Fact]
    public void Triggers_play_their_clip_then_return_to_rest_and_unknown_ones_do_nothing()
    {
        var host = new HeadlessHost(frameTime: 0.1f);
        var idle = new Sprite("idle", 1, 1, new byte[4]);
        var f1 = new Sprite("f1", 1, 1, new byte[4]);
        var f2 = new Sprite("f2", 1, 1, new byte[4]);
        var o = host.Engine.CreateObject("Emote");
        var view = o.Add<SpriteView>();
        view.Sprite = idle;
        var anim = o.Add<TriggerAnimator>();
        anim.Clips.Add(new TriggeredClip { Trigger = "Play", Frames = [f1, f2], FrameTime = 0.1f, Keys = [PoseKey.At(0, 1), PoseKey.At(0.2f, 2)] });
        anim.Clips.Add(new TriggeredClip { Trigger = "death", Frames = [f2], FrameTime = 0.3f, HoldAtEnd = true });
        host.Frame();

        anim.SetTrigger("Jump");
        Assert.False(anim.IsPlaying);
        anim.SetTrigger("Play");
        // No frame has run since the trigger, so the first picture must be set by SetTrigger
        // itself.
        Assert.Same(f1, view.Sprite);
        host.Frame();
        Assert.Same(f2, view.Sprite);
        Assert.Equal(1.5f, o.LocalScale.X, 3);
        host.Frames(2);
        Assert.Same(idle, view.Sprite);
        Assert.Equal(Vector3.One, o.LocalScale);

        anim.SetTrigger("death");
        // 0.5 s is well past the 0.3 s clip; with HoldAtEnd the last picture stays and the rest
        // state does not return.
        host.Frames(5);
        Assert.Same(f2, view.Sprite);
        Assert.Equal("death", anim.HeldClip);
    }

    /// <summary>
    /// The device hands the text to the opener unchanged, the empty string included, so any
    /// checking of links is up to the caller or the opener.
    /// </summary>
    [Fact]
    public void Links_go_to_the_opener_and_a_missing_opener_is_an_error_line()
    {
        var engine = new HeadlessHost().Engine;
        var rec = new RecordingUrlOpener();
        engine.Device.UrlOpener = rec;
        engine.Device.OpenUrl("");
        engine.Device.OpenUrl("https://example.com/?a=1;b=$(x)");
        Assert.Equal(["", "https://example.com/?a=1;b=$(x)"], rec.Opened);

        // Names a command that is not expected to exist, so starting it fails. OpenUrl must turn
        // that into an error line and not throw.
        engine.Device.UrlOpener = new ProcessUrlOpener("jellmire-no-such-opener");
        engine.Device.OpenUrl("https://example.com");
        Assert.Contains(engine.Log.Lines(LogLevel.Error), l => l.StartsWith("Could not open the link 'https://example.com'"));
    }

    [Fact]
    public void The_device_identifier_is_stable_and_not_the_raw_machine_id()
    {
        var dir = Directory.CreateTempSubdirectory("jellmire-id");
        try
        {
            var machineFile = Path.Combine(dir.FullName, "machine-id");
            File.WriteAllText(machineFile, "0123456789abcdef0123456789abcdef\n");
            // Builds a new engine for each reading, so equal results cannot come from a value
            // cached in memory, only from what is on disk.
            string Id(string machinePath)
            {
                var d = new HeadlessHost().Engine.Device;
                d.MachineIdPath = machinePath;
                d.DataFolderPath = dir.FullName;
                return d.UniqueIdentifier;
            }
            var a = Id(machineFile);
            Assert.Equal(a, Id(machineFile));
            Assert.Equal(64, a.Length);
            // Looks for the first half of the machine id, so a shortened copy of it would be
            // caught as well.
            Assert.DoesNotContain("0123456789abcdef", a);

            var missing = Path.Combine(dir.FullName, "none");
            // Without a machine id the first call has to store an identifier in the data folder,
            // and the second must read the same one back.
            var fallback = Id(missing);
            Assert.Equal(fallback, Id(missing)); // kept in the data folder
            Assert.NotEqual(a, fallback);
            // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(DataFolder.PrivateFileMode, File.GetUnixFileMode(Path.Combine(dir.FullName, "device-id")));
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// A headless host has no screen to turn, so the request shows only in the property and in the
    /// log line.
    /// </summary>
    [Fact]
    public void The_orientation_request_is_recorded_and_logged()
    {
        var engine = new HeadlessHost().Engine;
        engine.Device.RequestOrientation(ScreenOrientation.Portrait);
        Assert.Equal(ScreenOrientation.Portrait, engine.Device.RequestedOrientation);
        Assert.Contains("Screen orientation requested: Portrait", engine.Log.Lines());
    }
}
