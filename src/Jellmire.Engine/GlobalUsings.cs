// The engine's folders are its namespaces; every file sees all of them.
global using Jellmire.Engine.Audio;
global using Jellmire.Engine.Core;
global using Jellmire.Engine.Device;
global using Jellmire.Engine.Input;
global using Jellmire.Engine.Physics;
global using Jellmire.Engine.Primitives;
global using Jellmire.Engine.Rendering;
global using Jellmire.Engine.Resources;
global using Jellmire.Engine.Routines;
global using Jellmire.Engine.Scenes;
global using Jellmire.Engine.Storage;
global using Jellmire.Engine.Time;
global using Jellmire.Engine.Tweening;
global using Jellmire.Engine.UI;
