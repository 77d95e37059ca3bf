using System.Globalization;
using System.Text;

namespace Jellmire.Engine.UI;

/// <summary>The plain input field.</summary>
public sealed class TextInput : TextInputBase;
