namespace Jellmire.Engine.Device;

/// <summary>Opens a link in the system's browser.</summary>
public interface IUrlOpener
{
    void Open(string url);
}
