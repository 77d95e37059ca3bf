namespace Jellmire.Engine.Core;

/// <summary>Values that a template copy must copy itself, pointing references inside the template at the copy.</summary>
public interface ICopyableValue
{
    object CopyFor(Func<object?, object?> remap);
}
