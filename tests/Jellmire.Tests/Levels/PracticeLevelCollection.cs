namespace Jellmire.Tests.Levels;

/// <summary>
/// Tests that load "Level1Test" run one at a time: its level manager sets a static that a
/// parallel load would overwrite.
/// </summary>
[CollectionDefinition(Name)]
public sealed class PracticeLevelCollection
{
    public const string Name = "practice level";
}
