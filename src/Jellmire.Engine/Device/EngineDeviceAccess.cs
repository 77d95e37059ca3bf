namespace Jellmire.Engine.Device;

/// <summary>The engine's device and shader services, made on first use.</summary>
public static class EngineDeviceAccess
{
    extension(Engine engine)
    {
        /// <summary>Orientation, links, device identifier.</summary>
        public DeviceServices Device
        {
            get
            {
                var d = engine.Services.Find<DeviceServices>();
                if (d is null) engine.Services.Set(d = new DeviceServices(engine));
                return d;
            }
        }

        /// <summary>Shaders by name, for materials.</summary>
        public ShaderLibrary Shaders
        {
            get
            {
                var s = engine.Services.Find<ShaderLibrary>();
                if (s is null) engine.Services.Set(s = new ShaderLibrary());
                return s;
            }
        }
    }
}
