/*
 * Ties the "window" tests to one DisplayFixture, disposed after they finish.
 */
namespace Jellmire.TestSupport.Window;

[CollectionDefinition("window")]
public sealed class WindowCollection : ICollectionFixture<DisplayFixture>;
