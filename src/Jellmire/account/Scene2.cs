using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Account;

using Engine = Jellmire.Engine.Engine;

/// <summary>Shows the carried e-mail address, and the carried password only masked.</summary>
public sealed class Scene2 : Component
{
    public static Scene2? scene2;

    public TextLabel EmailInput = null!;
    public TextLabel PasswordInput = null!;

    /// <summary>The carried password, for <see cref="Backtoscene1"/>'s masked field only.</summary>
    internal string CarriedPassword { get; private set; } = "";

    protected override void OnCreate()
    {
        scene2 = this;
        var carrier = LogindontDestroy.Live(Engine);
        CarriedPassword = carrier?.PasswordText ?? "";
        EmailInput.Text = carrier?.EmailText ?? "";
        PasswordInput.Text = LogindontDestroy.Mask(CarriedPassword);
    }

    internal static Scene2? Live(Engine engine) => scene2 is { IsDestroyed: false } s && s.Engine == engine ? s : null;
}
