/*
 * Tells whether a draw item holds quads or text runs.
 */
namespace Jellmire.Engine.UI;

/// <summary>
/// ItemForFrame does not reset the kind, so Build must set it.
/// </summary>
public enum UiDrawKind { Quads, Text }
