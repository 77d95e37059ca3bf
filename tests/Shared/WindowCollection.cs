/*
 * Gives the test classes in "window" one shared DisplayFixture instance.
 */
namespace Jellmire.TestSupport;

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>;
