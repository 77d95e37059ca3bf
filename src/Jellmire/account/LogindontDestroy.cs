using System.Globalization;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Account;

using Engine = Jellmire.Engine.Engine;

/// <summary>
/// Carries a typed e-mail address and password across scene loads; the first carrier made stays
/// for the whole run. The password lives only in memory: it is never logged, saved or shown.
/// </summary>
public sealed class LogindontDestroy : Component
{
    public static LogindontDestroy? scene1;

    public TextInput Email = null!;
    public TextInput Password = null!;
    public string? EmailText;
    public string? PasswordText;

    /// <summary>The carrier kept for this game, or null.</summary>
    public static LogindontDestroy? Live(Engine engine) =>
        scene1 is { IsDestroyed: false } c && c.Engine == engine ? c : null;

    protected override void OnCreate()
    {
        if (Live(Engine) is { } kept)
        {
            // The kept carrier reads the fields of the scene now shown; its texts stay.
            kept.Email = Email;
            kept.Password = Password;
            Destroy(Owner);
            return;
        }
        scene1 = this;
        SurviveSceneLoads(Owner);
    }

    public void SetEmail()
    {
        EmailText = Email.Text;
        Scenes.Load(SceneNames.Level1);
    }

    public void SetPassword()
    {
        PasswordText = Password.Text;
        Scenes.Load(SceneNames.Level1);
    }

    internal static string Mask(string? secret) =>
        new('*', new StringInfo(secret ?? "").LengthInTextElements);
}
