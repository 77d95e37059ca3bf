using Jellmire.Engine;

namespace Jellmire.Engine.Tests.Core;

/// <summary>Overrides no repeating step at all.</summary>
public sealed class Passive : Component
{
    public int creations;
    protected internal override void OnCreate() => creations++;
}
