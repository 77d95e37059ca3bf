using System.Globalization;
using System.Numerics;
using System.Text;

namespace Jellmire.Engine.UI;

public enum TextAlign { Left, Center, Right }
