/*
 * Orientations a game can request; DeviceServices records and logs the request.
 */
namespace Jellmire.Engine.Device;

public enum ScreenOrientation { Portrait, LandscapeLeft, LandscapeRight, PortraitUpsideDown }
