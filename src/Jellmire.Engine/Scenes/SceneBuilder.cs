namespace Jellmire.Engine.Scenes;

/// <summary>Builds one scene's objects. Runs inside a batch: creation steps wait until every object exists.</summary>
public sealed class SceneBuilder
{
    internal SceneBuilder(Engine engine, string sceneName)
    {
        Engine = engine;
        SceneName = sceneName;
    }

    public Engine Engine { get; }
    public string SceneName { get; }

    /// <summary>A new scene object, at the top level or as the last child of a parent.</summary>
    public SceneObject Object(string name, SceneObject? parent = null) => Engine.CreateObject(name, parent);

    /// <summary>A template: copied by code, never stepped or drawn itself.</summary>
    public SceneObject Template(string name, SceneObject? parent = null) => Engine.CreateTemplate(name, parent);

    /// <summary>Sets a component field the way scene data does (public or [SceneField] fields only).</summary>
    public void Set(Component component, string fieldName, object? value) => SceneFields.Set(component, fieldName, value);
}
