using Jellmire.Engine;

namespace Jellmire.Levels.Combat;

/// <summary>
/// Shots of a scheme that sets no removal time live until the scene ends when their template has
/// no <see cref="Projectile"/>. This keeps the newest <see cref="Limit"/> of them, so a long play
/// does not slow down under thousands of bodies flying off screen; older ones are removed first.
/// </summary>
internal sealed class LiveShots
{
    public const int Limit = 200;

    private readonly Queue<SceneObject> live = new();

    public void Add(Component scheme, SceneObject shot)
    {
        live.Enqueue(shot);
        while (live.Count > 0 && live.Peek() == null) live.Dequeue(); // gone by their own lifetime
        if (live.Count > Limit) scheme.Destroy(live.Dequeue());
    }

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var s in live) if (s != null && !s.IsDestroyed) n++;
            return n;
        }
    }
}
