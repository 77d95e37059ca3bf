using Jellmire.Engine;

namespace Jellmire.Levels.Scenery;

/// <summary>Steps a sprite renderer through a few frames in scaled time (a walk or wing beat).</summary>
internal sealed class SpriteCycle : Component
{
    public Sprite[] frames = [];
    public float frameTime = 0.15f;
    private float elapsed;
    private SpriteView? view;

    protected override void OnStart() => view = Owner.Get<SpriteView>();

    protected override void OnFrame()
    {
        if (view is null || frames.Length == 0 || !(frameTime > 0f)) return;
        elapsed = (elapsed + Time.FrameTime) % (frameTime * frames.Length);
        view.Sprite = frames[Math.Min((int)(elapsed / frameTime), frames.Length - 1)];
    }
}
