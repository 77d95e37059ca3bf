using Jellmire.Backend;
using Jellmire.Engine;

namespace Jellmire.Tests.Account;

/// <summary>Driving the real main menu's account side the way a player does.</summary>
internal static class AccountKit
{
    public const string Password = "jelly-pass-1";

    public static void TypeInto(this GameTestHost g, string field, string text)
    {
        g.Click(field);
        g.Ui.Type(text);
        g.Frame();
    }

    /// <summary>Fills the sign-up form and presses the button (the replies are not waited for).</summary>
    public static void FillSignUp(this GameTestHost g, string name, string email, string password, string phone)
    {
        g.Click("SignUpTab");
        g.TypeInto("SignUpUsername", name);
        g.TypeInto("SignUpEmail", email);
        g.TypeInto("SignUpPassword", password);
        g.TypeInto("SignUpPhone", phone);
        g.Click("SignUpButton");
    }

    /// <summary>A new account through the form, then the curtain to the main menu.</summary>
    public static GameTestHost SignedUp(string name = "slimy42", Func<IBackendService, IBackendService>? reach = null)
    {
        var g = GameTestHost.AtLogin(reach: reach);
        g.FillSignUp(name, name + "@example.com", Password, "+44 20 7946 0000");
        g.RunUntil(() => g.Manager().loggedIn && g.Ui.IsVisible("MainMenuPanel") && !g.Ui.IsVisible("LoginPanel"), 600);
        g.Seconds(1.5f);
        g.RunUntil(() => g.Harness.Pending == 0, 200);
        return g;
    }

    /// <summary>A second copy of the game on <paramref name="first"/>'s backend, signed in to the same account.</summary>
    public static GameTestHost SecondCopy(GameTestHost first, string name)
    {
        var g = GameTestHost.AtLogin(service: first.Service);
        g.SignInThroughForm(name, Password);
        g.RunUntil(() => g.Manager().loggedIn && g.Ui.IsVisible("MainMenuPanel") && !g.Ui.IsVisible("LoginPanel"), 600);
        g.Seconds(1.5f);
        g.RunUntil(() => g.Harness.Pending == 0, 200);
        return g;
    }

    public static void SignInThroughForm(this GameTestHost g, string name, string password)
    {
        g.Click("SignInTab");
        g.TypeInto("SignInUsername", name);
        g.TypeInto("SignInPassword", password);
        g.Click("SignInButton");
    }

    /// <summary>Pops the shop open over the menu.</summary>
    public static void OpenShop(this GameTestHost g)
    {
        g.Click("ShopButton");
        g.Seconds(0.9f);
    }

    public static void CloseShop(this GameTestHost g)
    {
        g.Click("Canvas/ShopPanel/CloseButton");
        g.Seconds(1.1f);
    }

    public static AccountManager Manager(this GameTestHost g) => AccountManager.Instance!;

    /// <summary>Lets every request sent so far, and what they set off, be answered.</summary>
    public static void Settle(this GameTestHost g)
    {
        g.Frame();
        g.RunUntil(() => g.Harness.Pending == 0, 400);
    }

    /// <summary>Writes the player's record directly (as another device would) and waits for it.</summary>
    public static void SetRecord(this GameTestHost g, string? value)
    {
        g.Backend.UpdateUserData(new UserDataWriteRequest { Data = new() { [SlimeInventoryRecord.Key] = value } }, _ => { }, _ => { });
        g.Settle();
    }

    public static string? Record(this GameTestHost g)
    {
        string? value = null;
        var done = false;
        g.Backend.GetUserData(new UserDataRequest(), r =>
        {
            value = r?.Data is { } d && d.TryGetValue(SlimeInventoryRecord.Key, out var e) ? e.Value : null;
            done = true;
        }, _ => done = true);
        g.RunUntil(() => done, 50);
        return value;
    }

    public static int Balance(this GameTestHost g, string code)
    {
        var value = -1;
        g.Backend.GetUserInventory(new InventoryRequest(), r => value = r!.VirtualCurrency![code], _ => { });
        g.RunUntil(() => value >= 0, 50);
        return value;
    }

    public static IReadOnlyList<string> ShopOrder(this GameTestHost g) =>
        g.Find("SlimeGroup").Children.Select(c => c.Name).ToArray();

    public static bool Shows(this GameTestHost g, string name) => g.Find(name).ActiveSelf;

    public static int Count(this GameTestHost g, string line) => g.Host.Log.Lines().Count(l => l == line);
}
