using System.Globalization;
using System.Numerics;
using System.Text;

namespace Jellmire.Engine.UI;

public enum TextVAlign { Top, Middle, Bottom }
