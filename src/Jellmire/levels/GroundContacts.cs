using Jellmire.Engine;

namespace Jellmire.Levels;

/// <summary>
/// The ground contacts a body is in, by pair of shapes, so that ending one of two does not
/// count as leaving the ground.
/// </summary>
internal sealed class GroundContacts
{
    private readonly HashSet<(Shape2D Self, Shape2D Other)> pairs = [];

    public bool Any => pairs.Count > 0;

    public void Begin(Contact2D contact) => pairs.Add((contact.Self, contact.Other));

    public void End(Contact2D contact) => pairs.Remove((contact.Self, contact.Other));
}
