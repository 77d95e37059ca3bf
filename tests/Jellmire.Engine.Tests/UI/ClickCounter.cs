/*
 * Keeps a running total of Count calls for reading back.
 */
using Jellmire.Engine.UI;

namespace Jellmire.Engine.Tests.UI;

public sealed class ClickCounter : Component
{
    public int Clicks;
    public void Count() => Clicks++;
}
