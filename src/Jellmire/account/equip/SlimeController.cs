using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Account.Equip;

/// <summary>
/// The equipped look: a picture and a moveset chosen from the device setting "EquippedSlimeName"
/// (default "Pibbo"). Only "Magma" and "Pibbo" have a look; other names leave things as they are.
/// </summary>
public sealed class SlimeController : Component
{
    private const string EquippedSlimeKey = "EquippedSlimeName";

    public UiImage playerImage = null!;
    public SceneObject movesetMagma = null!;
    public SceneObject movesetPibbo = null!;

    protected override void OnStart() => UpdatePlayerAppearance();

    /// <summary>Applies the look again (bound to a button).</summary>
    public void UpdatePlayerWithEquippedSlime() => UpdatePlayerAppearance();

    private void UpdatePlayerAppearance()
    {
        switch (Settings.GetString(EquippedSlimeKey, "Pibbo"))
        {
            case "Magma":
                playerImage.Sprite = Engine.Sprites.Load("MagmaOverHead");
                movesetMagma.SetActive(true);
                movesetPibbo.SetActive(false);
                break;
            case "Pibbo":
                playerImage.Sprite = Engine.Sprites.Load("pibboOverHead");
                movesetMagma.SetActive(false);
                movesetPibbo.SetActive(true);
                break;
        }
    }
}
