/*
 * Checks what happens when the player's slime meets a cherry in a loaded level: the object goes,
 * the label counts, and the backend is asked for the coins. Level prepares the host and empties
 * the list of sent requests, Touch puts the player on a cherry, and the tests then compare label,
 * requests, log and balance. The label is a count of this visit's pickups, while the balance
 * belongs to the account.
 */
using System.Numerics;
using Jellmire.Backend;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Tests.Account;

/// <summary>Cherries in the real levels: the player's slime is moved by code onto them.</summary>
public class CherryTests
{
    /// <summary>
    /// Registration comes before the load so that the level starts with a signed-in player.
    /// Clearing comes last, so requests from the sign-in and the level's start don't show up in the
    /// tests' counts.
    /// </summary>
    private static GameTestHost Level(bool signedIn = true, string scene = SceneNames.Level1)
    {
        var g = new GameTestHost();
        if (signedIn) g.Register("Pibbo1");
        g.Load(scene);
        g.Frames(2);
        g.Harness.ClearSent();
        return g;
    }

    /// <summary>
    /// Sets the position directly, just under the cherry's centre so that the shapes overlap, then
    /// runs frames for the contact to be noticed.
    /// </summary>
    private static void Touch(GameTestHost g, string cherry)
    {
        var player = g.Find("Player");
        player.Position = g.Find(cherry).Position - new Vector3(0, 0.2f, 0);
        g.Frames(3);
    }

    private static string Counter(GameTestHost g) => g.Ui.TextOf("CherriesText");

    [Fact]
    public void Each_cherry_goes_counts_on_the_label_and_pays_one_gelcoin()
    {
        var g = Level();
        // A new account may already hold coins, so the end balance is compared with this one.
        var before = g.Gelcoin();
        Assert.Equal("Gelcoin: 0", Counter(g));

        var labels = new List<string>();
        foreach (var (name, _) in LevelScene.CherrySpots)
        {
            Touch(g, name);
            Assert.Null(g.Ui.Find(name));
            labels.Add(Counter(g));
        }
        Assert.Equal(["Gelcoin: 1", "Gelcoin: 2", "Gelcoin: 3"], labels);
        var asked = g.Sent<CurrencyChangeRequest>(nameof(BackendClient.AddUserVirtualCurrency));
        // Three separate requests are expected, not one for the total. The balance check below,
        // before + 3, also relies on the amount per cherry being 1.
        Assert.All(asked, r => Assert.Equal(("GX", ItemCollector.GelcoinPerCherry), (r.VirtualCurrency, r.Amount)));
        Assert.Equal(3, asked.Count);
        // Lets the last reply arrive before the balance and the log are read.
        g.Frames(2);
        Assert.Equal(before + 3, g.Gelcoin());
        Assert.Equal(3, g.Host.Log.Lines(LogLevel.Info).Count(l => l == "Added Gelcoin!"));
    }

    [Fact]
    public void The_cherry_stays_until_the_end_of_the_frame_that_touched_it()
    {
        var g = Level();
        var cherry = g.Find("Cherry1");
        var collector = g.Find("Player").Require<ItemCollector>();
        // Calling the handler directly leaves no frame between touch and check, which makes the
        // delayed removal visible.
        collector.OnTriggerBegin(cherry.Require<Shape2D>());
        Assert.False(cherry.IsDestroyed);
        g.Frame();
        Assert.True(cherry.IsDestroyed);
    }

    [Fact]
    public void Objects_without_the_cherry_tag_are_left_alone()
    {
        var g = Level();
        var player = g.Find("Player");
        // The lower-case "cherry" shows that the tag comparison is case-sensitive.
        foreach (var tag in new[] { "Trap", "cherry", "Untagged" })
        {
            var o = g.Engine.CreateObject("Other " + tag);
            o.Tag = tag;
            o.Position = player.Position + new Vector3(0, 0.4f, 0);
            // Without gravity the object stays on the player, so the tag is what keeps it from
            // being collected.
            o.Add<Body2D>().GravityScale = 0;
            o.Add<CircleShape2D>().IsTrigger = true;
        }
        g.Frames(3);
        Assert.All(g.Engine.AllObjects().Where(o => o.Name.StartsWith("Other ", StringComparison.Ordinal)), o => Assert.False(o.IsDestroyed));
        Assert.Equal("Gelcoin: 0", Counter(g));
        Assert.Empty(g.Harness.Sent);
    }

    [Fact]
    public void A_cherry_touched_by_two_of_the_player_s_shapes_is_one_cherry()
    {
        var g = Level();
        // A touched cherry lives until the frame ends, so a second shape can report the same
        // cherry again; that second report must neither count nor pay.
        var second = g.Find("Player").Add<BoxShape2D>();
        second.Size = new Vector2(0.8f, 0.8f);
        Touch(g, "Cherry2");
        Assert.Equal("Gelcoin: 1", Counter(g));
        Assert.Single(g.Sent<CurrencyChangeRequest>(nameof(BackendClient.AddUserVirtualCurrency)));
    }

    [Fact]
    public void With_nobody_signed_in_the_cherry_goes_and_nothing_is_paid_or_counted()
    {
        // The removal doesn't depend on the account, but the count does, and no request leaves the
        // client.
        var g = Level(signedIn: false);
        Touch(g, "Cherry1");
        Assert.Null(g.Ui.Find("Cherry1"));
        Assert.Equal("Gelcoin: 0", Counter(g));
        Assert.Empty(g.Harness.Sent);
    }

    [Fact]
    public void An_error_reply_is_an_info_line_and_the_pickup_stays_counted()
    {
        var g = Level();
        // The label goes up at the pickup and not on the reply, so a refused payment doesn't take
        // the 1 back.
        g.Harness.ForceError(nameof(BackendClient.AddUserVirtualCurrency), BackendErrorCode.ServiceUnavailable, "no coins today");
        Touch(g, "Cherry1");
        g.Frames(2);
        Assert.Equal("Gelcoin: 1", Counter(g));
        Assert.Contains("Error: no coins today", g.Host.Log.Lines(LogLevel.Info));
    }

    [Fact]
    public void A_reply_after_the_level_is_left_still_logs_and_a_new_visit_counts_from_one()
    {
        var g = Level();
        // Touch runs three frames, so a reply delayed by five is still pending when the level is
        // loaded again, and the six frames after that let it in. It must not raise the new level's
        // label, which still reads 0.
        g.Harness.LatencyFrames = 5;
        Touch(g, "Cherry1");
        g.Load(SceneNames.Level1);
        g.Frames(6);
        Assert.Contains("Added Gelcoin!", g.Host.Log.Lines(LogLevel.Info));
        Assert.Equal("Gelcoin: 0", Counter(g));
        Touch(g, "Cherry1");
        Assert.Equal("Gelcoin: 1", Counter(g));
    }

    /// <summary>
    /// Taken from the build order by name, so a level added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Levels => [.. GameScenes.BuildOrder.Where(n => n.StartsWith("Level", StringComparison.Ordinal))];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_s_player_collects_and_its_cherries_are_tagged_triggers(string scene)
    {
        var g = Level(scene: scene);
        Assert.NotNull(g.Find("Player").Get<ItemCollector>());
        Assert.Equal("Gelcoin: 0", Counter(g));
        var cherries = g.Engine.FindActiveWithTag(Tags.Cherry);
        Assert.Equal(LevelScene.CherrySpots.Length, cherries.Count);
        Assert.All(cherries, c => Assert.True(c.Require<Shape2D>().IsTrigger));
        Touch(g, cherries[0].Name);
        Assert.Equal("Gelcoin: 1", Counter(g));
    }
}
