namespace Jellmire.Engine.Core;

/// <summary>
/// Marks a non-public component field that scene data may set and that template copies carry.
/// Public fields are always scene-settable; other fields stay private to the component.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute;
