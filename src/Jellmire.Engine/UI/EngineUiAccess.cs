using Jellmire.Engine.UI;

namespace Jellmire.Engine.UI;

/// <summary>Reaching the UI, input and device services from the engine.</summary>
public static class EngineUiAccess
{
    extension(Engine engine)
    {
        /// <summary>The UI system: layout, pointer events, focus, draw lists, the test driver.</summary>
        public UiSystem Ui => UiSystem.For(engine);

        /// <summary>Keyboard, mouse and pointer state for this frame.</summary>
        public InputState Input => UiSystem.For(engine).Input;
    }
}
