using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Shell;

/// <summary>
/// Decorative background: its children drift up and to the left and jump back to the start point.
/// </summary>
public sealed class InfiniteDiagonalScrollingBackground : Component
{
    /// <summary>Most scroll objects the spawn clock lets there be; the start makes numObjects whatever this says.</summary>
    public const int MaxObjects = 64;

    public float scrollSpeed = 1f;
    public SceneObject scrollObjectTemplate = null!;
    public int numObjects = 10;
    public float spawnDelay = 1f;
    private float nextSpawnTime;

    private static readonly Vector3 StartPoint = new(1, 0, 0);

    protected override void OnStart()
    {
        for (var i = 0; i < numObjects; i++) CreateScrollObject(bounded: false);
    }

    protected override void OnFrame()
    {
        var d = scrollSpeed * Time.FrameTime;
        for (var i = 0; i < Owner.ChildCount; i++)
        {
            var child = Owner.GetChild(i);
            var p = child.Position;
            var x = p.X - d;
            var y = p.Y + d;
            child.Position = x < -1f || y > 1f ? StartPoint : new Vector3(x, y, 0);
        }

        if (Time.GameTime >= nextSpawnTime)
        {
            CreateScrollObject(bounded: true);
            nextSpawnTime = Time.GameTime + spawnDelay;
        }
    }

    private void CreateScrollObject(bool bounded)
    {
        for (var i = 0; i < Owner.ChildCount; i++)
        {
            var child = Owner.GetChild(i);
            if (!child.ActiveSelf)
            {
                child.Position = StartPoint;
                child.SetActive(true);
                return;
            }
        }
        // Without a bound the clock would add an object every spawnDelay for as long as the scene runs.
        if (bounded && Owner.ChildCount >= MaxObjects) return;
        var copy = Copy(scrollObjectTemplate, StartPoint, Quaternion.Identity, Owner);
        copy.Position = StartPoint;
    }
}
