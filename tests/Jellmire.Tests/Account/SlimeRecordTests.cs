/*
 * Works from the plain text up to the live service: first splitting and membership, then the order
 * of the shop's children, then adds that read the record, append a name and write it back. For the
 * adds, Player bundles a host, a harness, a client and a service. A second Player built on the
 * first shares its service and account but runs its own frames, which is how two writers are made
 * to collide. Adds finish only while Settle runs frames, and Lines collects their reports in order
 * of arrival.
 */
using System.Numerics;
using Jellmire.Backend;
using Jellmire.Backend.Embedded;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Tests.Account;

/// <summary>The stored slime list: its parse, the add-if-absent, and the owned-first order.</summary>
public class SlimeRecordTests
{
    [Theory]
    [InlineData(null, new string[0])]
    [InlineData("", new string[0])]
    [InlineData("Pibbo", new[] { "Pibbo" })]
    [InlineData("Magma,", new[] { "Magma", "" })]
    [InlineData(",Magma", new[] { "", "Magma" })]
    [InlineData("a,,b", new[] { "a", "", "b" })]
    [InlineData(",,,", new[] { "", "", "", "" })] // n commas, n + 1 pieces
    [InlineData(" Magma ,x", new[] { " Magma ", "x" })] // nothing trimmed
    public void The_record_splits_at_every_comma_and_keeps_empty_pieces(string? value, string[] pieces)
    {
        Assert.Equal(pieces, SlimeInventoryRecord.Parse(value));
        // Join undoes Parse for any text in this table that is not empty. Null is left out because
        // it parses to the same empty list as an empty text and could not be told apart on the way
        // back.
        if (!string.IsNullOrEmpty(value)) Assert.Equal(value, SlimeInventoryRecord.Join(SlimeInventoryRecord.Parse(value)));
    }

    /// <summary>
    /// An empty text parses to no pieces at all, so not even the empty name is found in it; a
    /// leading space makes a different name.
    /// </summary>
    [Theory]
    [InlineData("Pibbo,Magma", "pibbo", true)]
    [InlineData("Pibbo,Magma", "MAGMA", true)]
    [InlineData(" Magma", "Magma", false)]
    [InlineData("Magma", "Magm", false)]
    [InlineData("", "", false)]
    public void Membership_ignores_case_and_nothing_else(string value, string name, bool expected) =>
        Assert.Equal(expected, SlimeInventoryRecord.Contains(SlimeInventoryRecord.Parse(value), name));

    // ---- ordering ----

    private static SceneObject Group(Jellmire.Engine.Engine engine, params string[] names)
    {
        var canvas = engine.AddCanvas("Canvas");
        var group = canvas.AddElement("SlimeGroup", new Vector2(800, 200)).Owner;
        foreach (var n in names) group.AddElement(n, new Vector2(100, 100));
        return group;
    }

    private static string[] Names(SceneObject group) => group.Children.Select(c => c.Name).ToArray();

    /// <summary>
    /// The outcome is that of taking the children in their current order and putting each owned one
    /// in front: Magma goes first, then Pibbo ahead of it, giving Pibbo, Magma, Bubble, Quartzel.
    /// The second pass meets Pibbo before Magma and so swaps them. The order of names in the record
    /// plays no part.
    /// </summary>
    [Fact]
    public void One_pass_moves_the_owned_slimes_first_in_reverse_and_a_second_pass_reverses_them_again()
    {
        var host = new HeadlessHost();
        var group = Group(host.Engine, "Bubble", "Magma", "Quartzel", "Pibbo");
        SlimeOrderManager.Reorder(group, SlimeInventoryRecord.Split("Pibbo,Magma"));
        Assert.Equal(["Pibbo", "Magma", "Bubble", "Quartzel"], Names(group));
        SlimeOrderManager.Reorder(group, SlimeInventoryRecord.Split("Pibbo,Magma"));
        Assert.Equal(["Magma", "Pibbo", "Bubble", "Quartzel"], Names(group));
    }

    /// <summary>
    /// A name that is not in the group, such as Quartzel here, changes nothing, and matching
    /// follows the record's rule: case is ignored, spaces are not.
    /// </summary>
    [Theory]
    [InlineData("", new[] { "Bubble", "Magma", "Pibbo" })]
    [InlineData("magma", new[] { "Magma", "Bubble", "Pibbo" })]
    [InlineData(" Magma", new[] { "Bubble", "Magma", "Pibbo" })]
    [InlineData("Quartzel", new[] { "Bubble", "Magma", "Pibbo" })]
    [InlineData("Pibbo,Bubble,Magma", new[] { "Pibbo", "Magma", "Bubble" })]
    public void Ordering_edge_cases(string record, string[] expected)
    {
        var host = new HeadlessHost();
        var group = Group(host.Engine, "Bubble", "Magma", "Pibbo");
        SlimeOrderManager.Reorder(group, SlimeInventoryRecord.Split(record));
        Assert.Equal(expected, Names(group));
    }

    // ---- adds against the embedded service ----

    private sealed class Player
    {
        /// <param name="sameAccountAs">Another copy of the game: this one signs in to its account on its service.</param>
        public Player(Player? sameAccountAs = null)
        {
            Host = new HeadlessHost();
            Harness = new BackendTestHarness(Host.Engine);
            // With sameAccountAs both players talk to one in-memory service, so a write by either
            // is seen by the other. The login below works only because the first player's
            // constructor has already settled its registration.
            Service = sameAccountAs?.Service ?? SqliteBackendService.InMemory(new BackendSettings { PasswordIterations = 1000 });
            Client = Harness.CreateClient(Service);
            if (sameAccountAs is null)
                Client.RegisterPlayFabUser(new RegistrationRequest { Username = "adder", Email = "adder@example.com", Password = "secret-1" }, _ => { }, _ => { });
            else Client.LoginWithPlayFab(new UserNameSignInRequest { Username = "adder", Password = "secret-1" }, _ => { }, _ => { });
            Settle();
        }

        public SqliteBackendService Service { get; }

        public HeadlessHost Host { get; }
        public BackendTestHarness Harness { get; }
        public BackendClient Client { get; }
        public List<string> Lines { get; } = [];

        public void Settle()
        {
            // A frame runs even when nothing is pending; after it, frames continue until the
            // harness has no open request, up to the limit of 200.
            Host.Frame();
            Host.RunUntil(() => Harness.Pending == 0, 200);
        }

        public void Add(string name, Action<bool>? ended = null) =>
            SlimeRecordAdds.Add(Client, name, new AddReports(() => Lines.Add("wrote " + name), m => Lines.Add("failed: " + m)), ended);

        /// <summary>
        /// Each access is a real request followed by Settle, so it also moves along any add still
        /// under way, and it shows up among the sent requests. Reading gives null when the key is
        /// missing or the read fails.
        /// </summary>
        public string? Record
        {
            get
            {
                string? v = null;
                Client.GetUserData(new UserDataRequest(), r => v = r!.Data!.TryGetValue(SlimeInventoryRecord.Key, out var e) ? e.Value : null, _ => { });
                Settle();
                return v;
            }
            set
            {
                Client.UpdateUserData(new UserDataWriteRequest { Data = new() { [SlimeInventoryRecord.Key] = value } }, _ => { }, _ => { });
                Settle();
            }
        }

        /// <summary>
        /// Counts writes to the record's key, including those made by the Record setter, so a test
        /// that counts must clear the sent list after preparing the record.
        /// </summary>
        public int Writes => Harness.SentRequests<UserDataWriteRequest>().Count(w => w.Data!.ContainsKey(SlimeInventoryRecord.Key));
    }

    [Theory]
    [InlineData(null, "Pibbo", "Pibbo")]
    [InlineData("", "Magma", "Magma")]
    [InlineData("Magma,", "Pibbo", "Magma,,Pibbo")]
    [InlineData(" Magma", "Magma", " Magma,Magma")]
    [InlineData("a,,b", "Bubble", "a,,b,Bubble")]
    [InlineData("Pibbo,Magma", "pibbo", "Pibbo,Magma")]
    [InlineData("Pibbo,Magma", "MAGMA", "Pibbo,Magma")]
    public void An_add_appends_the_name_only_when_it_is_missing(string? before, string name, string after)
    {
        var p = new Player();
        if (before is not null) p.Record = before;
        p.Harness.ClearSent();
        p.Add(name);
        p.Settle();
        Assert.Equal(after, p.Record);
        Assert.Equal(after == before ? 0 : 1, p.Writes);
    }

    [Fact]
    public void Quotes_and_long_texts_in_the_record_come_back_unchanged_and_a_value_past_the_limit_is_refused()
    {
        var p = new Player();
        var odd = "Pibbo,\"Mag'ma\";--,<b>x</b>," + new string('x', 9000);
        p.Record = odd;
        p.Add("Bubble");
        p.Settle();
        Assert.Equal(odd + ",Bubble", p.Record);

        // Two characters short of the limit: appending a comma and Magma takes six, which ends
        // four past it. The add fails and the stored value keeps its length.
        p.Record = new string('y', AccountRules.MaxDataValueLength - 2);
        p.Add("Magma");
        p.Settle();
        Assert.StartsWith("failed: Error while updating user data: ", p.Lines.Last());
        Assert.Equal(AccountRules.MaxDataValueLength - 2, p.Record!.Length);
    }

    [Fact]
    public void Overlapping_adds_of_two_names_keep_both()
    {
        var p = new Player();
        // Replies are set to come back in reverse, yet names and reports keep the order of the
        // calls. That holds because one client's adds run one after another, so the second reads a
        // record that already has Magma in it.
        p.Harness.Order = ReplyOrder.Reversed;
        p.Add("Magma");
        p.Add("Bubble");
        p.Add("Quartzel");
        p.Settle();
        Assert.Equal("Magma,Bubble,Quartzel", p.Record);
        Assert.Equal(["wrote Magma", "wrote Bubble", "wrote Quartzel"], p.Lines);
    }

    [Fact]
    public void Overlapping_adds_of_one_name_write_it_once()
    {
        var p = new Player();
        var ended = new List<bool>();
        p.Add("Pibbo", ended.Add);
        p.Add("Pibbo", ended.Add);
        p.Settle();
        Assert.Equal("Pibbo", p.Record);
        Assert.Equal(1, p.Writes);
        // The second add finds the name already stored and still ends with true: success means the
        // name is present, not that a write was made.
        Assert.Equal([true, true], ended);
    }

    [Fact]
    public void A_failed_read_or_write_is_reported_and_the_next_add_still_runs()
    {
        var p = new Player();
        p.Harness.ForceError("GetUserData", BackendErrorCode.ServiceUnavailable, "no read", times: 1);
        var ended = new List<bool>();
        p.Add("Magma", ended.Add);
        p.Add("Bubble", ended.Add);
        p.Settle();
        Assert.Equal(["failed: Error while retrieving user data: no read", "wrote Bubble"], p.Lines);
        Assert.Equal([false, true], ended);
        Assert.Equal("Bubble", p.Record);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(SlimeRecordAdds.MaxAttempts - 1)]
    public void Two_copies_adding_at_once_keep_both_names_by_reading_again(int othersFirst)
    {
        var a = new Player();
        var b = new Player(sameAccountAs: a);
        a.Record = "Pibbo";
        // Both read "Pibbo" before either writes; then the other copy's writes keep landing first.
        a.Add("Magma");
        // The second case takes MaxAttempts - 1 names from this list, so raising MaxAttempts may
        // call for more entries here.
        var names = new[] { "Bubble", "Quartzel", "Fizz", "Glop" };
        for (var i = 0; i < othersFirst; i++)
        {
            // Settling b runs b's frames alone; a's frames wait for a.Settle. With one other
            // writer the record goes from Pibbo to Pibbo,Bubble and ends as Pibbo,Bubble,Magma.
            b.Add(names[i]);
            b.Settle();
        }
        a.Settle();
        var expected = string.Join(",", new[] { "Pibbo" }.Concat(names.Take(othersFirst)).Append("Magma"));
        Assert.Equal(expected, a.Record);
        Assert.Equal(["wrote Magma"], a.Lines);
    }

    [Fact]
    public void An_add_that_keeps_losing_to_other_writers_gives_up_and_reports_it()
    {
        var a = new Player();
        var b = new Player(sameAccountAs: a);
        a.Record = "Pibbo";
        // Every read of this copy is followed by another copy's write before its own write lands.
        a.Harness.RewriteReply(nameof(BackendClient.GetUserData), reply =>
        {
            // The setter settles b, so this write has landed before a gets its reply. The random
            // ending makes each value new, and a's own write, based on what it read earlier, is
            // refused each time.
            b.Record = "Pibbo," + Guid.NewGuid().ToString("N")[..6];
            return reply;
        });
        var ended = new List<bool>();
        a.Harness.ClearSent();
        a.Add("Magma", ended.Add);
        a.Settle();
        Assert.Equal([false], ended);
        // Each attempt makes one write, and b's writes go through b's own harness, so this count
        // equals the attempts. One failure is reported for all of them together.
        Assert.Equal(SlimeRecordAdds.MaxAttempts, a.Harness.SentRequests<UserDataWriteRequest>().Count);
        Assert.StartsWith("failed: Error while updating user data: ", Assert.Single(a.Lines));
        a.Harness.ClearOverrides();
        Assert.DoesNotContain("Magma", b.Record);
    }

    [Fact]
    public void An_add_with_nobody_signed_in_is_refused_at_once()
    {
        var p = new Player();
        p.Client.ForgetAllCredentials();
        p.Settle(); // the sign-out's own request to end the session
        Assert.Throws<NotSignedInException>(() => p.Add("Magma"));
        Assert.Equal(0, p.Harness.Pending);
    }

    /// <summary>
    /// Bubble waits behind Magma, so when its turn comes the sign-in is gone and it fails without
    /// sending a read. That keeps a late add away from whoever signs in next.
    /// </summary>
    [Fact]
    public void An_add_that_waited_while_the_player_signed_out_does_not_land_on_anyone()
    {
        var p = new Player();
        p.Add("Magma");
        p.Add("Bubble");
        p.Client.ForgetAllCredentials();
        p.Settle();
        Assert.Contains("failed: Error while retrieving user data: the player is no longer signed in.", p.Lines);
        Assert.Single(p.Harness.SentRequests<UserDataRequest>()); // only the first add's read went out
    }

    [Fact]
    public void The_starter_grant_reports_a_reply_without_data_in_two_lines()
    {
        var host = new Scenes.GameTestHost();
        host.Load(SceneNames.MainMenu);
        host.Backend.RegisterPlayFabUser(new RegistrationRequest { Username = "granted", Email = "g@example.com", Password = "secret-1" }, _ => { }, _ => { });
        host.Frames(3);
        host.Harness.ReplyWithoutMap("GetUserData", times: 1);
        PibboAdder.Instance!.AddPibboToInventory();
        host.Frames(3);
        var lines = host.Host.Log.Entries.Select(e => (e.Level, e.Text)).ToList();
        var i = lines.IndexOf((LogLevel.Error, "PlayFab Error: Failed to retrieve user data or user data is null."));
        // IndexOf gives -1 when the line is missing, and the next check would then look at entry
        // 0. The two lines must stand directly after each other, the error first.
        Assert.True(i >= 0);
        Assert.Equal((LogLevel.Info, "Error while adding Pibbo to the inventory!"), lines[i + 1]);
    }
}
