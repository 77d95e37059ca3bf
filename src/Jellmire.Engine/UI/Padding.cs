namespace Jellmire.Engine.UI;

/// <summary>Inner margins of a container, in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}
