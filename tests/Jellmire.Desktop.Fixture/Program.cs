using Jellmire.Desktop;
using Jellmire.Desktop.Fixture;

// The toolkit's test scene in a window; "--script FILE" runs steps for the window test.
var options = DesktopOptions.FromArgs(args);
var engine = DesktopHost.CreateEngine(options);
engine.Scenes.Register("Fixture", FixtureScene.Build);
engine.LoadSceneNow("Fixture");
return new DesktopHost(engine, options).Run();
