/*
 * Covers three separate behaviours: the equip screen's labels and writes, the slime look shown in
 * a level, and the component that reports a hidden equip button. The menu tests open the screen
 * through EquipScreen and compare what Labels returns, while the level tests put a value in
 * StoredSettings before they load the level. The menu choice is kept in the account data under
 * "EquippedSlime", the level look in the device settings, and one test pins that the first does
 * not reach the second. The watch tests build a small scene with Watched and count its log lines
 * with Lines.
 */
using System.Numerics;
using Jellmire.Backend;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Tests.Account;

/// <summary>The equip screen in the real menu, the equipped look in a level, and the equip button watch.</summary>
public class EquipTests
{
    /// <summary>
    /// A reused host must already be signed in, because only a new one registers Pibbo1. The stored
    /// value is written before the menu opens so that the screen loads it, and the sent list is
    /// cleared last so that a test sees only the requests its own actions cause.
    /// </summary>
    private static GameTestHost EquipScreen(GameTestHost? reuse = null, string? stored = null)
    {
        var g = reuse ?? new GameTestHost();
        if (reuse is null) g.Register("Pibbo1");
        if (stored is not null) g.WriteData(("EquippedSlime", stored));
        g.OpenMenu();
        g.Open("EquipButton");
        g.Harness.ClearSent();
        return g;
    }

    /// <summary>
    /// The tuple order is the Pibbo, Quarzel and Magma button captions, then the name in the lobby;
    /// every expected tuple in the menu tests relies on it.
    /// </summary>
    private static (string, string, string, string) Labels(GameTestHost g) =>
        (g.Ui.TextOf("EquipPibbo"), g.Ui.TextOf("EquipQuarzel"), g.Ui.TextOf("EquipMagma"), g.Ui.TextOf("LobbySlimeStatus"));

    [Fact]
    public void Without_a_stored_choice_the_starter_is_equipped_and_nothing_is_written()
    {
        var g = EquipScreen();
        Assert.Equal(("Equipped", "Equip", "Equip", "Pibbo"), Labels(g));
        // Three more frames give a late write the chance to show up before the test claims there
        // was none.
        g.Frames(3);
        Assert.Empty(g.Sent<UserDataWriteRequest>(nameof(BackendClient.UpdateUserData)));
        Assert.False(g.ReadData().ContainsKey("EquippedSlime"));
    }

    /// <summary>
    /// A name has to match whole and in exact case. "magma" matches no button, so all three read
    /// "Equip", yet the lobby still shows "magma"; the tagged row likewise keeps its tags in the
    /// label text.
    /// </summary>
    [Theory]
    [InlineData("Magma", "Equip", "Equip", "Equipped")]
    [InlineData("Quarzel", "Equip", "Equipped", "Equip")]
    [InlineData("magma", "Equip", "Equip", "Equip")]
    [InlineData("Quartzel", "Equip", "Equip", "Equip")]
    [InlineData("<b>Magma</b>", "Equip", "Equip", "Equip")]
    public void The_stored_name_decides_the_labels_exactly_and_shows_as_stored(string stored, string pibbo, string quarzel, string magma)
    {
        var g = EquipScreen(stored: stored);
        Assert.Equal((pibbo, quarzel, magma, stored), Labels(g));
    }

    [Fact]
    public void Equipping_changes_the_labels_at_once_writes_the_key_and_is_there_after_a_restart()
    {
        var g = EquipScreen();
        g.Click("EquipQuarzel");
        // Compared before the frames that lead up to the success line, so the labels follow the
        // press and not the write's answer.
        Assert.Equal(("Equip", "Equipped", "Equip", "Quarzel"), Labels(g));
        var write = Assert.Single(g.Sent<UserDataWriteRequest>(nameof(BackendClient.UpdateUserData)));
        Assert.Equal(new Dictionary<string, string?> { ["EquippedSlime"] = "Quarzel" }, write.Data);
        g.Frames(2);
        Assert.Contains("Successfully updated equipped slime.", g.Host.Log.Lines(LogLevel.Info));

        // Signing in again on the same host keeps the service's data. No stored value is passed to
        // EquipScreen this time, so "Quarzel" can only come from the write above.
        g.Backend.ForgetAllCredentials();
        g.SignIn("Pibbo1");
        EquipScreen(g);
        Assert.Equal(("Equip", "Equipped", "Equip", "Quarzel"), Labels(g));
    }

    [Fact]
    public void A_failed_write_keeps_the_new_choice_on_screen_and_logs_the_report()
    {
        var g = EquipScreen();
        // The error is set up before the press so that it hits the write itself. The labels must
        // then still name Magma: a failure is logged but does not roll the choice back.
        g.Harness.ForceError(nameof(BackendClient.UpdateUserData), BackendErrorCode.ServiceUnavailable, "down");
        g.Click("EquipMagma");
        g.Frames(2);
        Assert.Equal(("Equip", "Equip", "Equipped", "Magma"), Labels(g));
        Assert.Contains("Error while communicating with PlayFab: UpdateUserData failed with ServiceUnavailable (1002): down",
            g.Host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_equip_screen_and_the_level_look_stay_apart()
    {
        var g = EquipScreen();
        g.Click("EquipMagma");
        g.Frames(2);
        g.Load(SceneNames.Level1);
        g.Frame();
        // Magma was equipped in the menu, but the level picks its look from the device setting,
        // which is still unset, and so falls back to Pibbo.
        Assert.Equal("pibboOverHead", g.Find("PlayerImage").Require<UiImage>().Sprite?.Name);
        Assert.False(g.Engine.Settings.HasKey(SettingKeys.EquippedSlimeName));
    }

    [Theory]
    [InlineData(null, "pibboOverHead", false, true)]
    [InlineData("Pibbo", "pibboOverHead", false, true)]
    [InlineData("Magma", "MagmaOverHead", true, false)]
    public void The_level_look_follows_the_device_setting(string? setting, string sprite, bool magmaShown, bool pibboShown)
    {
        var settings = new StoredSettings();
        // The null row leaves the key out altogether instead of storing an empty text, so it
        // covers a device that never had the setting.
        if (setting is not null) settings.SetString(SettingKeys.EquippedSlimeName, setting);
        var g = new GameTestHost(settings);
        g.Load(SceneNames.Level1);
        g.Frame();
        Assert.Equal(sprite, g.Find("PlayerImage").Require<UiImage>().Sprite?.Name);
        Assert.Equal((magmaShown, pibboShown), (g.Find("MagmaMoveset").ActiveSelf, g.Find("PibboMoveset").ActiveSelf));
    }

    [Theory]
    [InlineData("Quarzel")]
    [InlineData("Bubble")]
    [InlineData("magma")]
    public void A_name_without_a_look_leaves_the_look_as_it_was(string other)
    {
        // The test keeps hold of the settings object given to the host, so it can change the name
        // while the level runs and have the refresh button read it.
        var settings = new StoredSettings();
        settings.SetString(SettingKeys.EquippedSlimeName, "Magma");
        var g = new GameTestHost(settings);
        g.Load(SceneNames.Level1);
        g.Frame();
        settings.SetString(SettingKeys.EquippedSlimeName, other);
        g.Click("RefreshLookButton");
        Assert.Equal("MagmaOverHead", g.Find("PlayerImage").Require<UiImage>().Sprite?.Name);
        Assert.Equal((true, false), (g.Find("MagmaMoveset").ActiveSelf, g.Find("PibboMoveset").ActiveSelf));

        // Proves that the refresh button does work: without this step, a button that did nothing
        // would also leave Magma in place and pass.
        settings.SetString(SettingKeys.EquippedSlimeName, "Pibbo");
        g.Click("RefreshLookButton");
        Assert.Equal("pibboOverHead", g.Find("PlayerImage").Require<UiImage>().Sprite?.Name);
    }

    // ---- the watch, on a small scene of its own ----

    private static (HeadlessHost Host, SceneObject Button) Watched(bool startsShown = true, bool set = true)
    {
        // With 0.1 s a frame, six frames make 0.6 s, enough for the watch to check again, while a
        // single frame is short enough to fall between two checks.
        var host = new HeadlessHost(frameTime: 0.1f);
        SceneObject? button = null;
        host.Engine.Scenes.Register("Watch", b =>
        {
            var canvas = b.Engine.AddCanvas("Canvas");
            button = canvas.AddButton("PibboEquipButton", "Equip", new Vector2(200, 80)).Owner;
            // Hidden before the watch is added, so the watch never sees this button shown until a
            // test shows it.
            if (!startsShown) button.SetActive(false);
            var watch = b.Object("Watch").Add<EquipButtonMonitor>();
            if (set) watch.pibboEquipButton = button;
        });
        host.Load("Watch");
        host.Frame();
        // The scene callback fills in the button during Load, so it is only set from that point
        // on.
        return (host, button!);
    }

    /// <summary>
    /// Matches the whole line, so the call stack lines that follow the message are not counted.
    /// </summary>
    private static int Lines(HeadlessHost h) => h.Log.Lines(LogLevel.Info).Count(l => l == "Pibbo equip button has become invisible!");

    [Fact]
    public void Hiding_the_watched_button_logs_a_line_with_the_call_stack()
    {
        var (host, button) = Watched();
        // The button is hidden from a component's own frame step, so the hiding happens inside the
        // engine's run and not in test code.
        host.Engine.CreateObject("Hider").Add<Hider>().target = button;
        host.Frames(6);
        Assert.Equal(1, Lines(host));
        // Everything after the message must be a stack line with a bare file name, since the
        // pattern allows no slash or backslash before ".cs". An empty rest would pass that check
        // but fail the one for EquipButtonMonitor.cs.
        var after = host.Log.Lines(LogLevel.Info).SkipWhile(l => l != "Pibbo equip button has become invisible!").Skip(1).ToArray();
        Assert.All(after, l => Assert.Matches(@"^Script: [^/\\]+\.cs, Method: .+$", l));
        Assert.Contains(after, l => l.Contains("EquipButtonMonitor.cs"));
    }

    private sealed class Hider : Component
    {
        public SceneObject target = null!;
        protected override void OnFrame()
        {
            target.SetActive(false);
            // Turns itself off after the first frame, so it hides the target once and does not
            // fight a later SetActive(true).
            Enabled = false;
        }
    }

    [Fact]
    public void Hidden_and_shown_again_between_two_checks_writes_nothing()
    {
        var (host, button) = Watched();
        // Moves the hide away from the start of the scene. The button is then gone for one frame
        // only, and the ten frames afterwards would bring out a late line.
        host.Frames(2);
        button.SetActive(false);
        host.Frame();
        button.SetActive(true);
        host.Frames(10);
        Assert.Equal(0, Lines(host));
    }

    [Fact]
    public void Hidden_at_start_then_shown_is_silent_and_hidden_again_is_one_line()
    {
        // A line needs a change from shown to hidden. Starting hidden is no such change, showing
        // the button is the opposite one, and only the later hide counts.
        var (host, button) = Watched(startsShown: false);
        button.SetActive(true);
        host.Frames(6);
        Assert.Equal(0, Lines(host));
        button.SetActive(false);
        host.Frames(6);
        Assert.Equal(1, Lines(host));
        // The watch keeps running with a destroyed button here and must not log an error over it.
        host.Engine.Destroy(button);
        host.Frames(6);
        Assert.Empty(host.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Without_a_watched_button_it_says_so_once_and_never_watches()
    {
        var (host, _) = Watched(set: false);
        // Comparing the whole error list makes a second report fail, although the watch has had
        // eleven frames in which to repeat itself.
        host.Frames(10);
        Assert.Equal(["Pibbo equip button reference is not set!"], host.Log.Lines(LogLevel.Error));
    }
}
