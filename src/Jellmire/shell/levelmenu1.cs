using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Shell;

/// <summary>The level select: buttons in level order, unlocked up to the stored count.</summary>
public sealed class levelmenu1 : Component
{
    public UiButton[] buttons = [];

    protected override void OnCreate()
    {
        var n = Settings.GetInt(SettingKeys.UnlockedLevel, 1);
        foreach (var b in buttons) b.Interactable = false;
        if (n < 1) return;
        for (var i = 0; i < Math.Min(n, buttons.Length); i++) buttons[i].Interactable = true;
    }

    public void OpenLevel(int levelId) => Scenes.Load(SceneNames.Level(levelId));
}
