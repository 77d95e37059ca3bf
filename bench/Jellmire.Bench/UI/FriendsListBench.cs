using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Jellmire.Backend;
using Jellmire.Backend.Embedded;
using Jellmire.TestSupport;
using Jellmire.Common;
using Jellmire.Engine;
using Jellmire.Startup;

namespace Jellmire.Bench.UI;

/// <summary>
/// A refresh of the friends list in the real main menu's friends window, with 100, 1,000 or
/// 10,000 friends: the Add press, its reply, the list read that rebuilds every entry and the
/// name reply of each entry, frame by frame (each frame with its draw list) until nothing is
/// left in flight. The backend answers friends, names and adds at once, from memory.
/// Target: at most 50 ms at 1,000, growing linearly with the number of friends.
/// </summary>
// Thirty refreshes warm up: with ten, the 1,000 row was still getting faster (the code compiled from scratch) through its measured ones.
[SimpleJob(RunStrategy.Monitoring, warmupCount: 30, iterationCount: 15)]
[MemoryDiagnoser]
public class FriendsListBench
{
    [Params(100, 1_000, 10_000)]
    public int Friends;

    private HeadlessHost host = null!;
    private BackendTestHarness harness = null!;
    private BackendClient backend = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1280, 720, 1f / 60f);
        harness = new BackendTestHarness(host.Engine);
        backend = harness.CreateClient(ManyFriends.Create(Friends));
        GameSetup.Configure(host.Engine, backend);
        backend.LoginWithPlayFab(new UserNameSignInRequest { Username = "Viewer", Password = "secret1" }, _ => { }, _ => { });
        host.Frames(2);
        host.Load(SceneNames.MainMenu);
        host.Frames(101);  // the start-up bar fills, then its curtain brings the login panel
        host.RunFor(4.2f);
        var ui = host.Engine.Ui.Driver;
        ui.Require("LoginPanel").SetActive(false);
        ui.Require("MainMenuPanel").SetActive(true);
        host.Frame();
        ui.Click("FriendsButton");
        host.Frames(60); // the window has popped open and the start-up list is in
        ui.Require("FriendCodeInput").Require<Engine.UI.RichTextInput>().Text = "FRIEND0000000000";
        Refresh();
        var shown = ui.Require("Entries").ChildCount;
        if (shown != Friends) throw new InvalidOperationException($"The list shows {shown} entries, not {Friends}.");
    }

    [GlobalCleanup]
    public void Cleanup() => backend.Dispose();

    [IterationSetup]
    public void ForgetSent() => harness.ClearSent();

    /// <summary>Frames from the press until every reply has landed, and one more to draw the result.</summary>
    [Benchmark]
    public int Refresh()
    {
        host.Engine.Ui.Driver.Click("AddFriendButton");
        var frames = 0;
        do
        {
            host.Frame();
            host.Engine.Ui.BuildDrawList();
            frames++;
        } while (harness.Pending > 0 || frames < 3);
        host.Frame();
        return host.Engine.Ui.BuildDrawList().Count + frames;
    }
}
