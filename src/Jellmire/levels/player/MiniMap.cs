using Jellmire.Engine;

namespace Jellmire.Levels.Player;

// Placeholders that level scenes carry; they have no fields and do nothing.
public sealed class MiniMap : Component;
